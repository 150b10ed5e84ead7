namespace Vallorin.Deterministic;

/// <summary>
/// The frame's collider storage slots ordered by their owner's x, so that a query narrow along x offers only the
/// colliders whose reach comes near it instead of every collider of the frame. The order is taken from the
/// positions and shapes at the time of a query and trusted only while neither can have changed since: the
/// collider and transform storage unchanged (<see cref="ComponentBuffer.Revision"/>) and no pointer to either
/// handed out (<see cref="ComponentBuffer.HandOuts"/>). Every collider offered is still read where it is at the
/// walk, so the order only decides which ones are passed over.
/// </summary>
internal sealed unsafe class ColliderAlongX
{
    // Reaches past this leave the range arithmetic too close to overflow; such a frame is walked whole.
    private const long ReachLimit = 1L << 46;

    private long[] _xs = [];
    private int[] _slots = [];
    private int _count;
    private long _maxReach;
    private ComponentBuffer? _colliders;
    private ComponentBuffer? _transforms;
    private long _colliderRevision;
    private long _colliderHandOuts;
    private long _transformRevision;
    private long _transformHandOuts;

    /// <summary>
    /// Offers, once each, every collider whose owner's x lies within its reach of [<paramref name="minX"/>,
    /// <paramref name="maxX"/>] (others may come too), in no fixed order.
    /// </summary>
    public void ForEachNear<TVisitor>(FrameColliders colliders, ComponentBuffer colliderBuffer, ComponentBuffer transformBuffer,
        long minX, long maxX, ref TVisitor visitor)
        where TVisitor : IEntityColliderVisitor
    {
        if (!IsCurrent(colliderBuffer, transformBuffer))
        {
            Build(colliderBuffer, transformBuffer);
        }
        if (_maxReach > ReachLimit || minX < -ReachLimit || maxX > ReachLimit)
        {
            colliders.ForEachUnordered(ref visitor);
            return;
        }
        var low = minX - _maxReach;
        var high = maxX + _maxReach;
        for (var i = FirstAtOrAbove(low); i < _count && _xs[i] <= high; i++)
        {
            colliders.Offer(_slots[i], ref visitor);
        }
    }

    private bool IsCurrent(ComponentBuffer colliderBuffer, ComponentBuffer transformBuffer) =>
        _colliders == colliderBuffer && _transforms == transformBuffer
        && _colliderRevision == colliderBuffer.Revision && _colliderHandOuts == colliderBuffer.HandOuts
        && _transformRevision == transformBuffer.Revision && _transformHandOuts == transformBuffer.HandOuts;

    private int FirstAtOrAbove(long x)
    {
        int low = 0, high = _count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (_xs[middle] < x)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }
        return low;
    }

    // Slots whose component was removed, or whose owner has no transform, cannot be offered until the storage changes.
    private void Build(ComponentBuffer colliderBuffer, ComponentBuffer transformBuffer)
    {
        var end = colliderBuffer.SlotCount;
        if (_xs.Length < end)
        {
            _xs = new long[end];
            _slots = new int[end];
        }
        _count = 0;
        _maxReach = 0;
        for (var slot = 0; slot < end; slot++)
        {
            var entity = colliderBuffer.EntityAt(slot);
            if (entity.IsNone)
            {
                continue;
            }
            var transform = (EntityTransform*)transformBuffer.Find(entity.Index);
            if (transform == null)
            {
                continue;
            }
            var reach = ColliderBounds.Reach(((PhysicsCollider3D*)colliderBuffer.DataAt(slot))->Shape);
            _maxReach = reach > _maxReach ? reach : _maxReach;
            _xs[_count] = transform->Position.X.RawValue;
            _slots[_count] = slot;
            _count++;
        }
        Array.Sort(_xs, _slots, 0, _count);
        _colliders = colliderBuffer;
        _transforms = transformBuffer;
        _colliderRevision = colliderBuffer.Revision;
        _colliderHandOuts = colliderBuffer.HandOuts;
        _transformRevision = transformBuffer.Revision;
        _transformHandOuts = transformBuffer.HandOuts;
    }
}
