using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// A frame-heap list of effects that lives only for one hit. Hits copy its handle into the targets' last recorded
/// hit and into the damage events, so before it is freed every such copy is cleared: a freed handle would otherwise
/// reach whatever list the heap puts in its place later.
/// </summary>
public static unsafe class BorrowedEffectList
{
    /// <summary>A new list holding <paramref name="effects"/> in order; none when there are no effects.</summary>
    public static HeapList<AssetRefEffectSpec> Borrow(Frame f, AssetRefEffectSpec[] effects)
    {
        if (effects.Length == 0)
        {
            return HeapList<AssetRefEffectSpec>.None;
        }
        var handle = f.Heap.AllocateList<AssetRefEffectSpec>(effects.Length);
        var list = f.Heap.Resolve(handle);
        foreach (var effect in effects)
        {
            list.Add(effect);
        }
        return handle;
    }

    /// <summary>Clears every copy of <paramref name="handle"/> (see <see cref="Forget"/>), then frees the list.</summary>
    public static void Release(Frame f, ref HeapList<AssetRefEffectSpec> handle, int firstEvent)
    {
        Forget(f, handle, firstEvent);
        f.Heap.Free(ref handle);
    }

    /// <summary>
    /// Clears <paramref name="handle"/> from every unit's last recorded hit and from the damage events raised since
    /// <paramref name="firstEvent"/> (an index into the frame's collected events), for a list about to be freed.
    /// </summary>
    public static void Forget(Frame f, HeapList<AssetRefEffectSpec> handle, int firstEvent)
    {
        if (handle.IsNone)
        {
            return;
        }
        var healths = f.Filter<Health>();
        while (healths.NextUnsafe(out _, out var health))
        {
            if (health->LastDamageParameters.EffectSpecs == handle)
            {
                health->LastDamageParameters.EffectSpecs = HeapList<AssetRefEffectSpec>.None;
            }
        }
        var events = f.Context.Events;
        for (var i = firstEvent; i < events.Count; i++)
        {
            if (events[i] is EventUnitDamaged damaged && damaged.DamageParameters.EffectSpecs == handle)
            {
                damaged.DamageParameters.EffectSpecs = HeapList<AssetRefEffectSpec>.None;
            }
        }
    }
}
