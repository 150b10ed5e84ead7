using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// A view on the visual object of one simulation entity: it knows its entity (the entity view on the same object)
/// and hears when the synchroniser has bound the entity to the object.
/// </summary>
public class ComponentView : FrameView
{
    private EntityView? _entityView;
    private Action<DeterministicGame>? _instantiated;

    /// <summary>The entity of the entity view on this object; none without one.</summary>
    public EntityHandle EntityRef => (_entityView ??= GetComponent<EntityView>()) is { } view ? view.EntityRef : default;

    /// <summary>Derived views that override this call it first.</summary>
    protected override void Awake()
    {
        _entityView = GetComponent<EntityView>();
        if (_entityView is null) return;
        _instantiated = OnInstantiated;
        _entityView.EntityInstantiated += _instantiated;
    }

    /// <summary>Once the entity is bound to this object; <paramref name="game"/> is the match it belongs to.</summary>
    protected virtual void OnInstantiated(DeterministicGame game)
    {
    }

    /// <summary>The team of <paramref name="entity"/>'s team member record, or a zeroed record when it has none.</summary>
    public static Team GetTeam(Frame frame, EntityHandle entity)
    {
        ArgumentNullException.ThrowIfNull(frame);
        return frame.TryGet<TeamMember>(entity, out var member) && frame.TryGet<Team>(member.Team, out var team) ? team : default;
    }

    /// <summary>Derived views that override this call it too.</summary>
    protected override void OnDestroy()
    {
        if (_entityView != null && _instantiated != null) _entityView.EntityInstantiated -= _instantiated;
    }
}
