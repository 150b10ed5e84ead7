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

    // Colliders that reach further than this (walls, statues, a big spell) are few and are offered to every query,
    // so that they do not widen the range every query walks of the many small ones.
    private const long WideReach = 4L << Fixed.FractionBits;

    // Slots ordered by their owner's x at the build, and the widest reach among them.
    private long[] _xs = [];
    private int[] _slots = [];
    private int _count;
    private long _maxReach;
    private int[] _wide = [];
    private int _wideCount;
    private long _widest;
    private bool[] _placed = [];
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
        if (_widest > ReachLimit || minX < -ReachLimit || maxX > ReachLimit)
        {
            colliders.ForEachUnordered(ref visitor);
            return;
        }
        for (var i = 0; i < _wideCount; i++)
        {
            colliders.Offer(_wide[i], ref visitor);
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
    // The last order is the start: units move little between two builds, so it is nearly sorted already.
    private void Build(ComponentBuffer colliderBuffer, ComponentBuffer transformBuffer)
    {
        var end = colliderBuffer.SlotCount;
        if (_xs.Length < end)
        {
            Array.Resize(ref _xs, end);
            Array.Resize(ref _slots, end);
            _wide = new int[end];
            _placed = new bool[end];
        }
        Array.Clear(_placed, 0, end);
        var kept = _count;
        _count = 0;
        _maxReach = 0;
        _wideCount = 0;
        _widest = 0;
        for (var i = 0; i < kept; i++)
        {
            var slot = _slots[i];
            if (slot < end && !_placed[slot])
            {
                Place(colliderBuffer, transformBuffer, slot);
            }
        }
        var ordered = _count;
        for (var slot = 0; slot < end; slot++)
        {
            if (!_placed[slot])
            {
                Place(colliderBuffer, transformBuffer, slot);
            }
        }
        if (_count - ordered > 64)
        {
            Array.Sort(_xs, _slots, 0, _count);
        }
        else
        {
            InsertionSort();
        }
        _colliders = colliderBuffer;
        _transforms = transformBuffer;
        _colliderRevision = colliderBuffer.Revision;
        _colliderHandOuts = colliderBuffer.HandOuts;
        _transformRevision = transformBuffer.Revision;
        _transformHandOuts = transformBuffer.HandOuts;
    }

    private void Place(ComponentBuffer colliderBuffer, ComponentBuffer transformBuffer, int slot)
    {
        _placed[slot] = true;
        var entity = colliderBuffer.EntityAt(slot);
        if (entity.IsNone)
        {
            return;
        }
        var transform = (EntityTransform*)transformBuffer.Find(entity.Index);
        if (transform == null)
        {
            return;
        }
        var reach = ColliderBounds.Reach(((PhysicsCollider3D*)colliderBuffer.DataAt(slot))->Shape);
        if (reach > WideReach)
        {
            _widest = reach > _widest ? reach : _widest;
            _wide[_wideCount++] = slot;
            return;
        }
        _maxReach = reach > _maxReach ? reach : _maxReach;
        _xs[_count] = transform->Position.X.RawValue;
        _slots[_count] = slot;
        _count++;
    }

    private void InsertionSort()
    {
        for (var i = 1; i < _count; i++)
        {
            var x = _xs[i];
            var slot = _slots[i];
            var j = i - 1;
            while (j >= 0 && _xs[j] > x)
            {
                _xs[j + 1] = _xs[j];
                _slots[j + 1] = _slots[j];
                j--;
            }
            _xs[j + 1] = x;
            _slots[j + 1] = slot;
        }
    }
}
