namespace Vallorin.Deterministic;

/// <summary>
/// The frame's collider storage slots ordered by their owner's x, each with the place and reach it had when the order
/// was taken, so that a query narrow along x looks only at the colliders near it instead of every collider of the
/// frame. The order is taken at a query and trusted only while no place or shape can have changed since: the collider
/// and transform storage unchanged (<see cref="ComponentBuffer.Revision"/>) and no pointer to either handed out
/// (<see cref="ComponentBuffer.HandOuts"/>). While it is trusted, the kept places give the same answer to the
/// query's first test (<see cref="RawBox.Touches"/>) as the live ones; every collider that passes is still read
/// where it is at the walk.
/// </summary>
internal sealed unsafe class ColliderAlongX
{
    // Reaches past this leave the range arithmetic too close to overflow; such a frame is walked whole.
    private const long ReachLimit = 1L << 46;

    // Colliders that reach further than this (walls, statues, a big spell) are few and are offered to every query,
    // so that they do not widen the range every query walks of the many small ones.
    private const long WideReach = 4L << Fixed.FractionBits;

    private static readonly IComparer<Entry> ByX = Comparer<Entry>.Create((a, b) => a.X.CompareTo(b.X));

    private Entry[] _entries = [];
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

    private struct Entry
    {
        public long X;
        public long Y;
        public long Z;
        public long Reach;
        public int Slot;
    }

    /// <summary>
    /// Offers, once each, every collider that may come within its reach of <paramref name="bounds"/> (others may come
    /// too), in no fixed order.
    /// </summary>
    public void ForEachNear<TVisitor>(FrameColliders colliders, ComponentBuffer colliderBuffer, ComponentBuffer transformBuffer,
        in RawBox bounds, ref TVisitor visitor)
        where TVisitor : IEntityColliderVisitor
    {
        if (!IsCurrent(colliderBuffer, transformBuffer))
        {
            Build(colliderBuffer, transformBuffer);
        }
        if (_widest > ReachLimit || bounds.Min.X < -ReachLimit || bounds.Max.X > ReachLimit)
        {
            colliders.ForEachUnordered(ref visitor);
            return;
        }
        for (var i = 0; i < _wideCount; i++)
        {
            colliders.Offer(_wide[i], ref visitor);
        }
        var high = bounds.Max.X + _maxReach;
        for (var i = FirstAtOrAbove(bounds.Min.X - _maxReach); i < _count && _entries[i].X <= high; i++)
        {
            ref readonly var entry = ref _entries[i];
            if (bounds.Touches(new RawVector3(entry.X, entry.Y, entry.Z), entry.Reach))
            {
                colliders.Offer(entry.Slot, ref visitor);
            }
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
            if (_entries[middle].X < x)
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
        if (_entries.Length < end)
        {
            Array.Resize(ref _entries, end);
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
            var slot = _entries[i].Slot;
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
            Array.Sort(_entries, 0, _count, ByX);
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

    // Entries are written at or below the slot being read, so an entry of the last order is read before it is overwritten.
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
        var position = transform->Position;
        _entries[_count++] = new Entry
        {
            X = position.X.RawValue,
            Y = position.Y.RawValue,
            Z = position.Z.RawValue,
            Reach = reach,
            Slot = slot,
        };
    }

    private void InsertionSort()
    {
        for (var i = 1; i < _count; i++)
        {
            var entry = _entries[i];
            var j = i - 1;
            while (j >= 0 && _entries[j].X > entry.X)
            {
                _entries[j + 1] = _entries[j];
                j--;
            }
            _entries[j + 1] = entry;
        }
    }
}
