namespace Vallorin.Deterministic;

public abstract partial class FrameBase
{
    /// <summary>A walk over the entities that have T1, without any of <paramref name="without"/>.</summary>
    public Filter<T1> Filter<T1>(ComponentSet without = default)
        where T1 : unmanaged, IComponent
        => new(this, without);

    /// <summary>A walk over the entities that have all of T1, T2, without any of <paramref name="without"/>.</summary>
    public Filter<T1, T2> Filter<T1, T2>(ComponentSet without = default)
        where T1 : unmanaged, IComponent
        where T2 : unmanaged, IComponent
        => new(this, without);

    /// <summary>A walk over the entities that have all of T1, T2, T3, without any of <paramref name="without"/>.</summary>
    public Filter<T1, T2, T3> Filter<T1, T2, T3>(ComponentSet without = default)
        where T1 : unmanaged, IComponent
        where T2 : unmanaged, IComponent
        where T3 : unmanaged, IComponent
        => new(this, without);

    /// <summary>A walk over the entities that have all of T1, T2, T3, T4, without any of <paramref name="without"/>.</summary>
    public Filter<T1, T2, T3, T4> Filter<T1, T2, T3, T4>(ComponentSet without = default)
        where T1 : unmanaged, IComponent
        where T2 : unmanaged, IComponent
        where T3 : unmanaged, IComponent
        where T4 : unmanaged, IComponent
        => new(this, without);

    /// <summary>A walk over the entities whose components include <paramref name="include"/> and avoid <paramref name="without"/>.</summary>
    public EntityFilter FilterEntities(ComponentSet include, ComponentSet without = default) => new(this, include, without);
}
