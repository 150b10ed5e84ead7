using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>
/// The 3D physics of one frame: queries against the map's static colliders and every entity with a
/// <see cref="PhysicsCollider3D"/> and an <see cref="EntityTransform"/>, read where they are at the time of
/// the query; and the trigger step, whose pair state lives in the frame heap.
/// Hits come static colliders first (by index), then entities by index; casts and sweeps first by fraction.
/// Rotation is about z only: boxes turned about z stay upright, capsules stand along their local y.
/// </summary>
public sealed unsafe class Physics3D
{
    private readonly FrameBase _frame;
    private readonly PhysicsEngine3D _engine = new();
    private readonly TriggerDetector _detector = new();
    private readonly ColliderLayers _layers = new();
    private readonly ColliderAlongX _alongX = new();
    private readonly List<TriggerPair3D> _pairs = [];
    // Last step's pairs, copied out of frame memory before it is rewritten; reused so the step allocates nothing.
    private readonly List<TriggerPair3D> _previous = [];
    private readonly List<(TriggerSignal Signal, TriggerPair3D Pair, int Current)> _signals = [];
    // Reused every step so the per-tick trigger pass allocates no flag array.
    private bool[] _kept = [];

    internal Physics3D(FrameBase frame) => _frame = frame;

    /// <summary>Every collider that <paramref name="shape"/> at that place touches or overlaps (touching counts).</summary>
    public HitCollection3D OverlapShape(FixedVector3 position, FixedQuaternion rotation, Shape3D shape,
        int layerMask = LayerMask.All, QueryOptions options = QueryOptions.HitAll) =>
        OverlapShape(position, rotation, AreaShape.From(shape), layerMask, options);

    /// <summary>Every collider that any part of <paramref name="shape"/> touches, each once.</summary>
    public HitCollection3D OverlapShape(FixedVector3 position, FixedQuaternion rotation, in AreaShape shape,
        int layerMask = LayerMask.All, QueryOptions options = QueryOptions.HitAll) =>
        Engine().Overlap(new FrameColliders(_frame, _layers), position, rotation, shape, layerMask, options);

    /// <summary>
    /// As <see cref="OverlapShape(FixedVector3, FixedQuaternion, Shape3D, int, QueryOptions)"/>, into <paramref name="hits"/>
    /// (cleared first) instead of a new collection; answers the number of hits.
    /// </summary>
    public int OverlapShape(FixedVector3 position, FixedQuaternion rotation, Shape3D shape, List<Hit3D> hits,
        int layerMask = LayerMask.All, QueryOptions options = QueryOptions.HitAll)
    {
        ArgumentNullException.ThrowIfNull(hits);
        Engine().Overlap(new FrameColliders(_frame, _layers), position, rotation, shape, layerMask, options, hits);
        return hits.Count;
    }

    /// <summary>As the compound <c>OverlapShape</c>, into <paramref name="hits"/> (cleared first); answers the number of hits.</summary>
    public int OverlapShape(FixedVector3 position, FixedQuaternion rotation, in AreaShape shape, List<Hit3D> hits,
        int layerMask = LayerMask.All, QueryOptions options = QueryOptions.HitAll)
    {
        ArgumentNullException.ThrowIfNull(hits);
        Engine().Overlap(new FrameColliders(_frame, _layers), position, rotation, shape, layerMask, options, hits);
        return hits.Count;
    }

    /// <summary>
    /// The first collider <paramref name="shape"/> meets when moved along <paramref name="displacement"/>, with the
    /// share of the displacement travelled (0 when it touches at the start); null when it meets none.
    /// </summary>
    public Hit3D? ShapeCast(FixedVector3 position, FixedQuaternion rotation, Shape3D shape, FixedVector3 displacement,
        int layerMask = LayerMask.All, QueryOptions options = QueryOptions.HitAll) =>
        Engine().CastNearest(new FrameColliders(_frame, _layers), position, rotation, shape, displacement, layerMask, options, out var nearest)
            ? nearest
            : null;

    /// <summary>
    /// A cheap look ahead of <see cref="ShapeCast"/> and <see cref="OverlapShape(FixedVector3, FixedQuaternion, Shape3D, List{Hit3D}, int, QueryOptions)"/>:
    /// false only when <paramref name="shape"/> meets nothing on the way from <paramref name="position"/> along
    /// <paramref name="displacement"/>, so that the cast from there gives null and the overlap there no hits.
    /// </summary>
    public bool MayMeetAlong(FixedVector3 position, FixedQuaternion rotation, Shape3D shape, FixedVector3 displacement,
        int layerMask = LayerMask.All, QueryOptions options = QueryOptions.HitAll) =>
        Engine().MayMeetAlong(new FrameColliders(_frame, _layers), position, rotation, shape, displacement, layerMask, options);

    /// <summary>Every collider the unturned <paramref name="box"/> meets along the way, nearest first, ties by index.</summary>
    public HitCollection3D SweepAll(Shape3D box, FixedVector3 start, FixedVector3 displacement,
        int layerMask = LayerMask.All, QueryOptions options = QueryOptions.HitAll) =>
        Engine().Cast(new FrameColliders(_frame, _layers), start, FixedQuaternion.Identity, AreaShape.From(box), displacement, nearestOnly: false, layerMask, options);

    /// <summary>As <c>SweepAll</c>, into <paramref name="hits"/> (cleared first); answers the number of hits.</summary>
    public int SweepAll(Shape3D box, FixedVector3 start, FixedVector3 displacement, List<Hit3D> hits,
        int layerMask = LayerMask.All, QueryOptions options = QueryOptions.HitAll)
    {
        ArgumentNullException.ThrowIfNull(hits);
        Engine().Cast(new FrameColliders(_frame, _layers), start, FixedQuaternion.Identity, box, displacement, nearestOnly: false, layerMask, options, hits);
        return hits.Count;
    }

    /// <summary>
    /// As <c>SweepAll</c> into <paramref name="hits"/> (cleared first), for callers that want only the nearest few:
    /// the hits come in no particular order and without <see cref="Hit3D.Point"/>; <see cref="NearestHits"/> then
    /// takes them out in the order <c>SweepAll</c> gives, one at a time. Answers the number of hits.
    /// The sweep passes over the colliders that are far along x by an order of them kept between sweeps while no
    /// collider or transform is stored or handed out by pointer: a caller must not write through such a pointer it
    /// took before one sweep and then sweep again without taking another.
    /// </summary>
    public int SweepAllUnordered(Shape3D box, FixedVector3 start, FixedVector3 displacement, List<Hit3D> hits,
        int layerMask = LayerMask.All, QueryOptions options = QueryOptions.HitAll) =>
        SweepAllUnordered(box, start, displacement, hits, new AnyEntity(), layerMask, options);

    /// <summary>
    /// As the other <c>SweepAllUnordered</c>, meeting only the entities <paramref name="filter"/> accepts: a caller that
    /// would pass over the others spends nothing on them. The filter is asked during the walk, before the entity's
    /// collider is tested, so it must answer from the frame as it is at the query.
    /// </summary>
    public int SweepAllUnordered<TFilter>(Shape3D box, FixedVector3 start, FixedVector3 displacement, List<Hit3D> hits, TFilter filter,
        int layerMask = LayerMask.All, QueryOptions options = QueryOptions.HitAll)
        where TFilter : IEntityFilter
    {
        ArgumentNullException.ThrowIfNull(hits);
        Engine().CastUnordered(new FrameColliders(_frame, _layers, _alongX), start, box, displacement, layerMask, options, hits, filter);
        return hits.Count;
    }

    private readonly struct AnyEntity : IEntityFilter
    {
        public bool Accepts(EntityHandle entity) => true;
    }

    /// <summary>
    /// The trigger step, run by <see cref="PhysicsSystem3D"/> first in each tick on the positions the last tick
    /// left: finds every (trigger entity, other collider) overlap and raises, in pair order, enter once when a
    /// pair begins, stay on every tick it lasts (its first included), exit once when it ends. A pair whose
    /// trigger or other entity was destroyed, or lost its collider, ends with an exit carrying the old handles.
    /// When a handler destroys an entity, its remaining pairs get no enter or stay in that step; a pair that
    /// never got its enter is not kept, so every enter is matched by exactly one exit.
    /// </summary>
    public void Step()
    {
        _pairs.Clear();
        _detector.Detect(new FrameColliders(_frame, _layers), _frame.Context.StaticColliderSet3D, _pairs);
        ref var slot = ref _frame.GetFrameworkSlot(FrameworkSlot.PhysicsTriggerPairs);
        var stored = new HeapList<TriggerPair3D>(slot);
        _previous.Clear();
        if (_frame.Heap.TryResolve(stored, out var list))
        {
            foreach (var pair in list)
            {
                _previous.Add(pair);
            }
        }
        _signals.Clear();
        TriggerDiff.Compare(CollectionsMarshal.AsSpan(_previous), CollectionsMarshal.AsSpan(_pairs), _signals);
        if (_kept.Length < _pairs.Count)
        {
            _kept = new bool[_pairs.Count];
        }
        var kept = _kept;
        Array.Fill(kept, true, 0, _pairs.Count);
        foreach (var (signal, pair, current) in _signals)
        {
            switch (signal)
            {
                case TriggerSignal.Enter when IsAlive(pair):
                    _frame.RaiseOnTriggerEnter3D(pair.Info);
                    break;
                case TriggerSignal.Enter:
                    kept[current] = false;
                    break;
                case TriggerSignal.Stay when kept[current] && IsAlive(pair):
                    _frame.RaiseOnTrigger3D(pair.Info);
                    break;
                case TriggerSignal.Exit:
                    _frame.RaiseOnTriggerExit3D(pair.Info);
                    break;
            }
        }
        Store(ref slot, kept);
    }

    /// <summary>The trigger pairs stored by the last step, in pair order.</summary>
    public TriggerPair3D[] GetTriggerPairs()
    {
        var stored = new HeapList<TriggerPair3D>(_frame.GetFrameworkSlot(FrameworkSlot.PhysicsTriggerPairs));
        return _frame.Heap.TryResolve(stored, out var list) ? Snapshot(list) : [];
    }

    private void Store(ref int slot, bool[] kept)
    {
        var stored = new HeapList<TriggerPair3D>(slot);
        if (_frame.Heap.TryResolve(stored, out var list))
        {
            list.Clear();
        }
        for (var i = 0; i < _pairs.Count; i++)
        {
            if (!kept[i])
            {
                continue;
            }
            if (stored.IsNone)
            {
                stored = _frame.Heap.AllocateList<TriggerPair3D>(_pairs.Count);
                slot = stored.Handle;
                list = _frame.Heap.Resolve(stored);
            }
            list.Add(_pairs[i]);
        }
    }

    private bool IsAlive(TriggerPair3D pair) => _frame.Exists(pair.Trigger) && (pair.StaticColliderIndex >= 0 || _frame.Exists(pair.Other));

    private static TriggerPair3D[] Snapshot(HeapListRef<TriggerPair3D> list)
    {
        var pairs = new TriggerPair3D[list.Count];
        for (var i = 0; i < pairs.Length; i++)
        {
            pairs[i] = list[i];
        }
        return pairs;
    }

    private PhysicsEngine3D Engine()
    {
        _engine.Statics = _frame.Context.StaticColliderSet3D;
        return _engine;
    }
}
