/*
 * Runs a frame's physics queries beside a reference engine that walks a plain list of the same
 * colliders, and requires equal hits in equal order. The main theory fills a frame with random
 * colliders, applies one named kind of change round after round through `Change`, and calls
 * `CheckQueries` after each. `CheckQueries` rebuilds the list from the frame's present state and
 * tries each probe shape, mask and option set. Random choices come from a seeded `Steps`, passed
 * by reference so that the sequence moves on.
 */
using Vallorin.Deterministic;
using static Vallorin.Deterministic.Tests.Physics.Geometry;

namespace Vallorin.Deterministic.Tests.Physics;

/// <summary>
/// The frame keeps which colliders sit on which layer and rules queries out early; whatever changes a frame goes
/// through, every query must answer exactly what the same query answers over a plain list of the frame's colliders.
/// </summary>
public sealed unsafe class QueryExactnessTests
{
    /// <summary>
    /// A round adds or removes at most one collider net, so starting from 40 the count stays
    /// between 28 and 52. That is within the frame's 64 entities and leaves `RandomCollider`
    /// something to find.
    /// </summary>
    private const int Rounds = 12;
    /// <summary>
    /// Needed for the untyped pointer route, which names the component by id instead of by type.
    /// </summary>
    private static readonly int ColliderTypeId = ComponentTypeId<PhysicsCollider3D>.Id;

    private readonly FrameContext _context = new(new AssetServices(AssetCatalog.Empty));
    private readonly ColliderSignals _signals = new();
    private readonly PhysicsEngine3D _reference = new();
    private readonly List<Hit3D> _hits = [];
    private readonly List<Hit3D> _expected = [];
    /// <summary>
    /// Totals the hits compared so far; the main theory requires it to end above zero, as comparing
    /// only empty answers would prove nothing.
    /// </summary>
    private int _answered;
    /// <summary>
    /// Read by `NewFrame`, so it must be set before the first frame of a test is made.
    /// </summary>
    private bool _withSignals;

    public QueryExactnessTests()
    {
        _context.SetStaticColliders3D([
            new StaticCollider3D { Shape = Box("2", "2", "2"), Position = V("-4", "4"), Layer = 7 },
            new StaticCollider3D { Shape = Sphere("1.5"), Position = V("4", "-4"), Layer = 8, IsTrigger = true },
        ]);
        // The reference shares the context's static colliders, so it must take them after they are
        // set.
        _reference.Statics = _context.StaticColliderSet3D;
    }

    /// <summary>
    /// Each name must have a case in `Change`, which throws for an unknown one. A name containing
    /// "signal" also puts the signal system into the frames.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "set-layer", "set-trigger-flag", "set-grown-shape", "pointer-layer", "ref-layer", "type-id-pointer-layer",
        "filter-pointer-layer", "pair-filter-pointer-layer", "pointer-then-end-tick", "move", "turn",
        "remove-collider", "remove-transform", "remove-and-add-again", "destroy", "destroy-then-reuse-index", "spawn",
        "added-signal-writes-layer", "query-inside-removed-signal", "rollback-copy", "copy-from-other-frame",
        "snapshot-restore",
    ];

    /// <summary>
    /// Each change is made to a few colliders in turn, with every query compared before and after it, within a tick
    /// and across tick ends: layers holding many colliders, few (where queries are ruled out early) and none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void QueriesAnswerAsAPlainWalkAfterEveryChange(string change)
    {
        _withSignals = change.Contains("signal", StringComparison.Ordinal);
        var frame = NewFrame();
        // The seed depends only on the name, so a failure repeats exactly: "move" gives 4 * 7919 +
        // 109 = 31785.
        var random = new Steps((uint)change.Length * 7919u + (uint)change[0]);
        for (var i = 0; i < 40; i++)
        {
            SpawnRandom(frame, ref random);
        }
        frame.EndTick();
        CheckQueries(frame, change);
        // Kept unchanged through the rounds as the state that the rollback case returns to.
        var saved = NewFrame();
        saved.Copy(frame);
        for (var round = 0; round < Rounds; round++)
        {
            Change(frame, saved, change, ref random);
            CheckQueries(frame, $"{change} round {round}");
            // Ends the tick after rounds 2, 5, 8 and 11, so changes pile up within a tick and are
            // also carried across its end.
            if (round % 3 == 2)
            {
                frame.EndTick();
                CheckQueries(frame, $"{change} round {round}, tick ended");
            }
        }
        Assert.True(_answered > 0);
        saved.Free();
        frame.Free();
    }

    /// <summary>
    /// A turn of the query and a turn of its shape, both from quaternions far from unit length, together stretch the
    /// shape to twice its length: a collider it reaches only so must still be met.
    /// </summary>
    [Theory]
    [InlineData("0", "7")]
    [InlineData("0", "-7.5")]
    [InlineData("0.1", "0")]
    public void DoublyStretchedShapesAreNotRuledOut(string x, string y)
    {
        var frame = NewFrame();
        var unit = frame.Spawn(V(x, y), Sphere("0.25"), layer: 2);
        // The box reaches 4 along its length. One stretch of about 1.4 would bring it to about
        // 5.7, short of the sphere at 7, and only both together reach 8.
        var stretched = Box("4", "0.1", "0.1") with { RotationOffset = Degenerate };
        CheckQueries(frame, "stretched", [(V("0"), Degenerate, stretched)]);
        // The hit is also named outright, since the comparison above would pass if both engines
        // missed it.
        Assert.Equal([unit], frame.Physics3D.OverlapShape(V("0"), Degenerate, stretched, LayerMask.Of(2)).Select(h => h.Entity));
        frame.Free();
    }

    // Only the tests that act in the signals have them: a collider added with an added signal waiting hands the
    // signal a pointer, and a query in the rest of that tick then walks every collider.
    private PhysicsFrame NewFrame() => new(_context, new SystemList(_withSignals ? [_signals] : []).All);

    /// <summary>
    /// Repeats are weights: half the picks give layer 0, four in eighteen layer 1, and layers 3, 31
    /// and 40 one each, so some layers are crowded and others nearly empty. Layer 40 lies beyond
    /// the 32 bits of an int mask, and both sides must treat it alike.
    /// </summary>
    private static readonly int[] Layers = [0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 3, 31, 40];

    private static readonly Shape3D[] Shapes =
    [
        Sphere("0.5"), Sphere("1.25"), Box("0.5", "1", "0.5"), Box("3", "0.25", "1"), Capsule("0.3", "2"),
        Shape3D.CreateBox(V("1", "0.25", "0.5"), V("0.6", "-0.4")), Shape3D.CreateSphere(F("0.4"), V("0", "1.5", "0.5")),
    ];

    private static EntityHandle SpawnRandom(PhysicsFrame frame, ref Steps random)
    {
        var entity = frame.Create();
        frame.Set(entity, new EntityTransform { Position = random.Position(), Rotation = random.Turn() });
        // About one collider in five is a trigger. Adding or reordering draws here changes the
        // later choices of the run.
        frame.Set(entity, PhysicsCollider3D.Create(random.Pick(Shapes), random.Pick(Layers), random.Next(5) == 0));
        return entity;
    }

    /// <summary>
    /// Applies one change to a randomly picked entity. The entity and the layer are drawn for each
    /// kind of change, even those that use neither.
    /// </summary>
    private void Change(PhysicsFrame frame, PhysicsFrame saved, string change, ref Steps random)
    {
        var entity = RandomCollider(frame, ref random);
        var layer = random.Pick(Layers);
        switch (change)
        {
            case "set-layer":
                frame.Set(entity, frame.Get<PhysicsCollider3D>(entity) with { Layer = layer });
                break;
            case "set-trigger-flag":
                var flagged = frame.Get<PhysicsCollider3D>(entity);
                frame.Set(entity, flagged with { IsTrigger = !flagged.IsTrigger });
                break;
            case "set-grown-shape":
                // Larger than anything in `Shapes`, so a size remembered from the old collider
                // would rule out queries that now reach it.
                frame.Set(entity, frame.Get<PhysicsCollider3D>(entity) with { Shape = Box("6", "0.5", "6") });
                break;
            case "pointer-layer":
                // From here the layer is written behind the frame's back: no call passes the new
                // value to it, only a pointer or reference is handed out.
                frame.GetPointer<PhysicsCollider3D>(entity)->Layer = layer;
                break;
            case "ref-layer":
                frame.Unsafe.GetRef<PhysicsCollider3D>(entity).Layer = layer;
                break;
            case "type-id-pointer-layer":
                ((PhysicsCollider3D*)frame.Unsafe.GetPointer(entity, ColliderTypeId))->Layer = layer;
                break;
            case "filter-pointer-layer":
                var colliders = frame.Filter<PhysicsCollider3D>();
                while (colliders.NextUnsafe(out var each, out var collider))
                {
                    // Writes to each collider visited, giving the others their own layer back; the
                    // pair filter below writes only to the chosen one.
                    collider->Layer = each == entity ? layer : collider->Layer;
                }
                break;
            case "pair-filter-pointer-layer":
                var pairs = frame.Filter<EntityTransform, PhysicsCollider3D>();
                while (pairs.NextUnsafe(out var each, out _, out var collider))
                {
                    if (each == entity)
                    {
                        collider->Layer = layer;
                    }
                }
                break;
            case "pointer-then-end-tick":
                // A pointer taken in one tick and written in it; the next tick must see the write.
                frame.GetPointer<PhysicsCollider3D>(entity)->Layer = layer;
                frame.EndTick();
                break;
            case "move":
                frame.Set(entity, frame.Get<EntityTransform>(entity) with { Position = random.Position() });
                break;
            case "turn":
                frame.GetPointer<EntityTransform>(entity)->Rotation = random.Turn();
                break;
            case "remove-collider":
                frame.Remove<PhysicsCollider3D>(entity);
                break;
            case "remove-transform":
                // The collider stays but has no position. `PlainList` leaves such an entity out,
                // so the frame's queries must do so too.
                frame.Remove<EntityTransform>(entity);
                break;
            case "remove-and-add-again":
                var before = frame.Get<PhysicsCollider3D>(entity);
                frame.Remove<PhysicsCollider3D>(entity);
                // Checked in between, because adding the collider again could hide that its
                // removal went unnoticed.
                CheckQueries(frame, "removed, not yet added again");
                frame.Set(entity, before with { Layer = layer });
                break;
            case "destroy":
                frame.Destroy(entity);
                break;
            case "destroy-then-reuse-index":
                frame.Destroy(entity);
                // The tick ends before the spawn so that the freed index is handed out again,
                // which the asserts confirm. The new entity shares the index and differs in
                // version, so anything remembered by index alone would mix the two up.
                frame.EndTick();
                var reused = SpawnRandom(frame, ref random);
                Assert.Equal(entity.Index, reused.Index);
                Assert.NotEqual(entity.Version, reused.Version);
                break;
            case "spawn":
                SpawnRandom(frame, ref random);
                break;
            case "added-signal-writes-layer":
                // The collider is set on layer 0 and the hook moves it while it is being added.
                // The hook is cleared straight after `Set`, so the assert below holds only if the
                // signal ran within that call.
                _signals.Added = collider => collider->Layer = layer;
                frame.Remove<PhysicsCollider3D>(entity);
                frame.Set(entity, PhysicsCollider3D.Create(Sphere("1"), layer: 0));
                _signals.Added = null;
                Assert.Equal(layer, frame.Get<PhysicsCollider3D>(entity).Layer);
                break;
            case "query-inside-removed-signal":
                // Queries run in the middle of the destruction, and the plain list is built at
                // that same moment, so both sides see the same half-finished state.
                _signals.Removed = f => CheckQueries((PhysicsFrame)f, "inside a removal signal");
                frame.Destroy(entity);
                _signals.Removed = null;
                break;
            case "rollback-copy":
                // Queried once with the change in place, so that whatever the frame keeps is up to
                // date with the state that the copy then replaces.
                frame.Set(entity, frame.Get<PhysicsCollider3D>(entity) with { Layer = layer });
                CheckQueries(frame, "before the rollback");
                frame.Copy(saved);
                break;
            case "copy-from-other-frame":
                // The change and the spawn happen in another frame, so this one learns of them
                // only through the copy. The other frame is queried first, to have its own record
                // in use by then.
                var other = NewFrame();
                other.Copy(frame);
                var changed = RandomCollider(other, ref random);
                other.Set(changed, other.Get<PhysicsCollider3D>(changed) with { Layer = layer });
                SpawnRandom(other, ref random);
                CheckQueries(other, "the other frame");
                frame.Copy(other);
                other.Free();
                break;
            case "snapshot-restore":
                // The source goes through a layer change, a removal and a spawn across a tick end,
                // and this frame receives only the resulting bytes. What it knew of its earlier
                // colliders must not outlast the restore.
                var source = NewFrame();
                source.Copy(frame);
                source.Set(entity, source.Get<PhysicsCollider3D>(entity) with { Layer = layer });
                source.Destroy(RandomCollider(source, ref random));
                source.EndTick();
                SpawnRandom(source, ref random);
                frame.Deserialize(source.Serialize());
                source.Free();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    /// <summary>
    /// Draws indices from 1 to the limit less one until one holds both a collider and a transform.
    /// It would loop forever in a frame with no such entity.
    /// </summary>
    private static EntityHandle RandomCollider(PhysicsFrame frame, ref Steps random)
    {
        while (true)
        {
            var entity = frame.GetEntityAt(1 + random.Next(frame.EntityIndexLimit - 1));
            if (frame.Exists(entity) && frame.Has<PhysicsCollider3D>(entity) && frame.Has<EntityTransform>(entity))
            {
                return entity;
            }
        }
    }

    /// <summary>The frame's colliders as a plain list, read without taking a pointer.</summary>
    private static ColliderList PlainList(PhysicsFrame frame)
    {
        var list = new ColliderList();
        for (var index = 1; index < frame.EntityIndexLimit; index++)
        {
            var entity = frame.GetEntityAt(index);
            // Reads copies because, as noted at `NewFrame`, a pointer handed out can make queries
            // walk all colliders for the rest of the tick, and then the early ruling out would go
            // untested.
            if (frame.Exists(entity) && frame.TryGet<EntityTransform>(entity, out var transform)
                && frame.TryGet<PhysicsCollider3D>(entity, out var collider))
            {
                list.Add(entity, transform.Position, transform.Rotation, collider);
            }
        }
        return list;
    }

    // A turn whose raw (cos, sin) come out tiny, so that the turn also stretches shapes by about 1.4.
    private static readonly FixedQuaternion Degenerate = new(Fixed.Zero, Fixed.FromRaw(256), Fixed.FromRaw(46340), Fixed.FromRaw(2));

    /// <summary>
    /// Mixes plain, turned and stretching probes. The last box is wide in x and y but covers only 4
    /// to 6 in depth, while collider centres lie between 0 and 1, so a check that ignored depth
    /// would show up.
    /// </summary>
    private static readonly (FixedVector3 At, FixedQuaternion Turn, Shape3D Shape)[] Probes =
    [
        (V("0"), FixedQuaternion.Identity, Sphere("0.6")),
        (V("3.3", "-2.1"), FixedQuaternion.RotationZ(F("37")), Box("2", "0.3", "1")),
        (V("-6", "5"), FixedQuaternion.RotationZ(F("90")), Capsule("0.4", "3")),
        (V("1", "7.5"), Degenerate, Box("3", "3", "1")),
        (V("-2", "-7"), Degenerate, Capsule("0.5", "6")),
        (V("0", "0", "5"), FixedQuaternion.Identity, Box("9", "9", "1")),
    ];

    /// <summary>
    /// Covers single layers, pairs, all and none. Layers 7 and 8 hold only the static colliders,
    /// and `int.MaxValue` has each bit set except that of layer 31.
    /// </summary>
    private static readonly int[] Masks =
    [
        LayerMask.Of(0), LayerMask.Of(2), LayerMask.Of(3) | LayerMask.Of(31), LayerMask.Of(1) | LayerMask.Of(2),
        LayerMask.All, LayerMask.None, LayerMask.Of(7), LayerMask.Of(8) | LayerMask.Of(3), int.MaxValue,
    ];

    /// <summary>
    /// The second set leaves out static colliders and triggers, and asks for contact details.
    /// </summary>
    private static readonly QueryOptions[] Options =
    [
        QueryOptions.HitAll, QueryOptions.HitEntities | QueryOptions.ComputeDetailedInfo,
    ];

    private void CheckQueries(PhysicsFrame frame, string when) => CheckQueries(frame, when, Probes);

    private void CheckQueries(PhysicsFrame frame, string when, (FixedVector3 At, FixedQuaternion Turn, Shape3D Shape)[] probes)
    {
        var list = PlainList(frame);
        var physics = frame.Physics3D;
        var sweep = V("1.5", "-2", "0.5");
        foreach (var (at, turn, shape) in probes)
        {
            // The second part sits 2.5 to the side, so a compound can meet colliders that its
            // first part misses.
            var compound = new AreaShape { Count = 2 };
            compound.Parts[0] = shape;
            compound.Parts[1] = Shape3D.CreateSphere(F("0.75"), V("2.5", "0", "0"));
            foreach (var mask in Masks)
            {
                foreach (var options in Options)
                {
                    var what = $"{when}: {shape.Type} at {at} turn {turn} mask {mask:x} {options}";
                    physics.OverlapShape(at, turn, shape, _hits, mask, options);
                    _reference.Overlap(list, at, turn, AreaShape.From(shape), mask, options, _expected);
                    Same(_expected, _hits, "overlap " + what);
                    Same(_reference.Overlap(list, at, turn, compound, mask, options), physics.OverlapShape(at, turn, compound, mask, options),
                        "compound overlap " + what);
                    var cast = physics.ShapeCast(at, turn, shape, sweep, mask, options);
                    // The reference reports a miss by returning false and the frame by a null hit,
                    // so false is turned into null before comparing.
                    var nearest = _reference.CastNearest(list, at, turn, shape, sweep, mask, options, out var expectedNearest) ? expectedNearest : (Hit3D?)null;
                    Assert.True(Equals(nearest, cast), "cast " + what);
                    physics.SweepAll(shape, at, sweep, _hits, mask, options);
                    // `SweepAll` takes no rotation, so the reference is given the identity here
                    // and not the probe's turn.
                    _reference.Cast(list, at, FixedQuaternion.Identity, AreaShape.From(shape), sweep, nearestOnly: false, mask, options, _expected);
                    Same(_expected, _hits, "sweep " + what);
                }
            }
        }
    }

    /// <summary>
    /// Compares whole hits in order, yet the message prints only entities; two lists that look the
    /// same there differ in another field, such as normal or fraction.
    /// </summary>
    private void Same(IEnumerable<Hit3D> expected, IEnumerable<Hit3D> actual, string what)
    {
        var want = expected.ToList();
        var got = actual.ToList();
        Assert.True(want.SequenceEqual(got),
            $"{what}: expected [{string.Join(", ", want.Select(h => h.Entity))}], got [{string.Join(", ", got.Select(h => h.Entity))}]");
        _answered += got.Count;
    }

    /// <summary>A fixed sequence of choices, the same on every run.</summary>
    private struct Steps(uint seed)
    {
        /// <summary>
        /// Setting the lowest bit keeps the state from being zero, which the shifts and xors below
        /// would leave at zero forever.
        /// </summary>
        private uint _state = seed | 1;

        /// <summary>
        /// Returns a number from 0 to `bound` - 1, so `bound` must be positive. Starting from state
        /// 1, the three steps give 8193, 8193 and 270369, and `Next(5)` returns 4. A call changes
        /// the struct, so a copy would repeat the same choices.
        /// </summary>
        public int Next(int bound)
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (int)(_state % (uint)bound);
        }

        public T Pick<T>(T[] items) => items[Next(items.Length)];

        /// <summary>
        /// Places x and y between about -8.5 and 8.5 in steps of roughly a hundredth, and z at 0,
        /// 0.5 or 1.
        /// </summary>
        public FixedVector3 Position() =>
            new(Fixed.FromRaw((Next(1700) - 850) * (Fixed.OneRaw / 100)), Fixed.FromRaw((Next(1700) - 850) * (Fixed.OneRaw / 100)), Fixed.FromRaw(Next(3) * Fixed.OneRaw / 2));

        /// <summary>
        /// One turn in four is the identity and one in four the stretching quaternion; the rest are
        /// whole degrees from -180 to 179.
        /// </summary>
        public FixedQuaternion Turn() => Next(4) switch
        {
            0 => FixedQuaternion.Identity,
            1 => Degenerate,
            _ => FixedQuaternion.RotationZ(Fixed.FromRaw((Next(360) - 180) * Fixed.OneRaw)),
        };
    }

    /// <summary>Lets a test act inside the collider's added and removed signals.</summary>
    private sealed class ColliderSignals : SystemSignalsOnly<PhysicsFrame>, ISignalOnComponentAdded<PhysicsCollider3D>,
        ISignalOnComponentRemoved<PhysicsCollider3D>
    {
        /// <summary>
        /// A delegate of its own is needed because C# does not allow a pointer type as a type
        /// argument of `Action`.
        /// </summary>
        public delegate void AddedHook(PhysicsCollider3D* collider);

        public AddedHook? Added { get; set; }

        public Action<FrameBase>? Removed { get; set; }

        /// <summary>
        /// With no hook set, the signal does nothing.
        /// </summary>
        public void OnAdded(FrameBase frame, EntityHandle entity, PhysicsCollider3D* component) => Added?.Invoke(component);

        public void OnRemoved(FrameBase frame, EntityHandle entity, PhysicsCollider3D* component) => Removed?.Invoke(frame);
    }
}
