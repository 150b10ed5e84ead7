using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>
/// One overlap between a trigger entity and another collider, as kept in frame memory between physics steps.
/// Pairs are ordered by trigger (index, version), then static colliders by index before entities by (index, version).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct TriggerPair3D : IComparable<TriggerPair3D>
{
    public EntityHandle Trigger;

    /// <summary>The other entity; none when the other collider is static.</summary>
    public EntityHandle Other;

    /// <summary>Index of the static collider, or -1 for an entity.</summary>
    public int StaticColliderIndex;

    public TriggerPair3D(EntityHandle trigger, EntityHandle other, int staticColliderIndex)
    {
        Trigger = trigger;
        Other = other;
        StaticColliderIndex = staticColliderIndex;
    }

    public readonly TriggerInfo3D Info => new(Trigger, Other, StaticColliderIndex);

    public readonly int CompareTo(TriggerPair3D other)
    {
        var c = Trigger.Index.CompareTo(other.Trigger.Index);
        if (c == 0)
        {
            c = Trigger.Version.CompareTo(other.Trigger.Version);
        }
        if (c != 0)
        {
            return c;
        }
        var mineStatic = StaticColliderIndex >= 0;
        var theirsStatic = other.StaticColliderIndex >= 0;
        if (mineStatic != theirsStatic)
        {
            return mineStatic ? -1 : 1;
        }
        if (mineStatic)
        {
            return StaticColliderIndex.CompareTo(other.StaticColliderIndex);
        }
        c = Other.Index.CompareTo(other.Other.Index);
        return c != 0 ? c : Other.Version.CompareTo(other.Other.Version);
    }

    public override readonly string ToString() =>
        StaticColliderIndex >= 0 ? $"{Trigger} x static {StaticColliderIndex}" : $"{Trigger} x {Other}";
}
