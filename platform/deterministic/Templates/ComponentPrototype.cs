namespace Vallorin.Deterministic;

/// <summary>
/// The authored starting value of one component of an entity template. Prototypes are shared by every frame
/// and entity made from them, so materializing only reads them.
/// </summary>
public abstract class ComponentPrototype
{
    /// <summary>The component type the prototype produces.</summary>
    public abstract Type ComponentType { get; }

    /// <summary>The registered type id of <see cref="ComponentType"/>; 0 while it is not registered.</summary>
    public abstract int ComponentTypeId { get; }

    /// <summary>
    /// Builds the component from the prototype and sets it on <paramref name="entity"/>; true exactly when the
    /// entity did not carry the component before (false when it was replaced or the entity does not exist).
    /// </summary>
    public abstract bool AddToEntity(FrameBase frame, EntityHandle entity, in MaterializeContext context);

    /// <summary>Calls the visitor's <c>Visit</c> for this prototype's own class.</summary>
    public abstract void Dispatch(ComponentPrototypeVisitorBase visitor);

    public string ComponentName => ComponentType.Name;
}

/// <summary>The prototype base of one component type; generated prototypes derive from it.</summary>
public abstract class ComponentPrototype<T> : ComponentPrototype where T : unmanaged, IComponent
{
    public sealed override Type ComponentType => typeof(T);

    public sealed override int ComponentTypeId => ComponentTypeId<T>.Id;

    public sealed override bool AddToEntity(FrameBase frame, EntityHandle entity, in MaterializeContext context)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var value = default(T);
        Materialize(frame, ref value, context);
        return frame.Set(entity, value) == SetResult.Added;
    }

    /// <summary>Writes every field of <paramref name="result"/> from the prototype; heap collections are new ones.</summary>
    public abstract void Materialize(FrameBase frame, ref T result, in MaterializeContext context);
}
