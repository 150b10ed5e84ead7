using Vallorin.Deterministic;

namespace Vallorin.Presentation;

/// <summary>
/// A view anywhere under an entity's visual object, bound to one component of it: each rendered frame it is handed
/// a copy of the entity's <typeparamref name="T"/> in the predicted frame, or told there is none. It binds to the
/// nearest entity view on its object or above on the first frame one exists, and never rebinds.
/// </summary>
public abstract class ComponentChildView<T> : FrameView where T : unmanaged, IComponent
{
    private EntityHandle _entityRef;

    public EntityHandle EntityRef => _entityRef;

    /// <summary>Once, when the view binds to its entity.</summary>
    protected virtual void Setup()
    {
    }

    /// <summary>The entity's component this frame; a copy, not to be kept across frames.</summary>
    protected abstract void ComponentUpdate(T component);

    /// <summary>A frame without the component (or without a match, or before the view is bound).</summary>
    protected virtual void NoComponentUpdate()
    {
    }

    protected override void Update()
    {
        if (_entityRef == default && GetComponentInParent<EntityView>() is { } view)
        {
            _entityRef = view.EntityRef;
            Setup();
        }
        if (_entityRef != default && PredictedFrame is { } frame && frame.TryGet<T>(_entityRef, out var component)) ComponentUpdate(component);
        else NoComponentUpdate();
    }
}
