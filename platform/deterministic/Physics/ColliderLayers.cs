namespace Vallorin.Deterministic;

/// <summary>
/// The frame's collider storage slots grouped by layer, kept while the storage is unchanged, so that a query walks
/// only the colliders on its layers, reading each where it is at the time of the query. Every slot is listed, one
/// emptied this tick too (the walk skips those). Nothing is trusted in a tick in which a pointer to a collider was
/// handed out, as writes through it (a layer changed) go unseen: such a query walks every slot.
/// </summary>
internal sealed unsafe class ColliderLayers
{
    private const int LayerCount = 32;

    // Slots of layer n are _slots[_starts[n].._starts[n + 1]]; slots on no valid layer are not listed, as no mask holds them.
    private readonly int[] _starts = new int[LayerCount + 1];
    private int[] _slots = [];
    private ComponentBuffer? _colliders;
    private long _revision;

    /// <summary>
    /// Offers every collider on a layer of <paramref name="layerMask"/> to <paramref name="visitor"/>, once, by layer;
    /// every collider at all while the grouping cannot be trusted.
    /// </summary>
    public void ForEachOnLayers<TVisitor>(FrameColliders colliders, ComponentBuffer buffer, int layerMask, ref TVisitor visitor)
        where TVisitor : IEntityColliderVisitor
    {
        if (buffer.PointerHandedOut || layerMask == LayerMask.All)
        {
            colliders.ForEachUnordered(ref visitor);
            return;
        }
        if (_colliders != buffer || _revision != buffer.Revision)
        {
            Group(buffer);
        }
        for (var bits = (uint)layerMask; bits != 0; bits &= bits - 1)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(bits);
            for (var i = _starts[layer]; i < _starts[layer + 1]; i++)
            {
                colliders.Offer(_slots[i], ref visitor);
            }
        }
    }

    /// <summary>How many slots hold colliders on layers of <paramref name="layerMask"/>; -1 while the grouping cannot be trusted.</summary>
    public int CountOnLayers(ComponentBuffer buffer, int layerMask)
    {
        if (buffer.PointerHandedOut)
        {
            return -1;
        }
        if (_colliders != buffer || _revision != buffer.Revision)
        {
            Group(buffer);
        }
        var count = 0;
        for (var bits = (uint)layerMask; bits != 0; bits &= bits - 1)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(bits);
            count += _starts[layer + 1] - _starts[layer];
        }
        return count;
    }

    // A counting sort of the slots by layer, in slot order within a layer.
    private void Group(ComponentBuffer buffer)
    {
        var end = buffer.SlotCount;
        if (_slots.Length < end)
        {
            _slots = new int[end];
        }
        Span<int> counts = stackalloc int[LayerCount];
        for (var slot = 0; slot < end; slot++)
        {
            var layer = ((PhysicsCollider3D*)buffer.DataAt(slot))->Layer;
            if ((uint)layer < LayerCount)
            {
                counts[layer]++;
            }
        }
        _starts[0] = 0;
        for (var layer = 0; layer < LayerCount; layer++)
        {
            _starts[layer + 1] = _starts[layer] + counts[layer];
            counts[layer] = _starts[layer];
        }
        for (var slot = 0; slot < end; slot++)
        {
            var layer = ((PhysicsCollider3D*)buffer.DataAt(slot))->Layer;
            if ((uint)layer < LayerCount)
            {
                _slots[counts[layer]++] = slot;
            }
        }
        _colliders = buffer;
        _revision = buffer.Revision;
    }
}
