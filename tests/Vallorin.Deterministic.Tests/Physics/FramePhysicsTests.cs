/*
 * Runs physics inside simulation frames and checks trigger signals, their survival across frame
 * copies, and queries that must reflect the frame as it is at that moment. Tick advances a frame
 * by one step, in which the physics system is listed before the recorder, and returns the recorded
 * signals as text. Entities are numbered from 1 in the order they are spawned, which the expected
 * texts rely on. The last two tests hold the frame's answers to plainer references: the engine
 * over a ColliderList, and a test of all trigger pairs.
 */
using Vallorin.Deterministic;
using static Vallorin.Deterministic.Tests.Physics.Geometry;

namespace Vallorin.Deterministic.Tests.Physics;

public class FramePhysicsTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so nothing here carries over
    /// between tests. The frames within one test do share the recorder and the context.
    /// </summary>
    private readonly TriggerRecorder _recorder = new();
    private readonly FrameContext _context = new(new AssetServices(AssetCatalog.Empty));

    private PhysicsFrame NewFrame() => new(_context, new SystemList([new PhysicsSystem3D(), _recorder]).All);

    /// <summary>
    /// Take has to follow each step: the recorder is shared by the frames, and the text returned
    /// must hold the signals of this tick alone.
    /// </summary>
    private string Tick(PhysicsFrame frame)
    {
        frame.Number++;
        FrameUpdater.Simulate(frame);
        return _recorder.Take();
    }

    [Fact]
    public void TriggerPairStateTravelsWithFrameCopiesAndRollback()
    {
        // A floor whose top lies at y 0. The arrow, of radius 0.25, is clear of it at y 1 and
        // touches it at y 0.1.
        _context.SetStaticColliders3D([new StaticCollider3D { Shape = Box("50", "0.5", "5"), Position = V("0", "-0.5") }]);
        var frame = NewFrame();
        var arrow = frame.Spawn(V("-3", "2"), Sphere("0.25"), isTrigger: true);
        var target = frame.Spawn(V("0", "1"), Box("0.5", "1", "0.5"));
        var log = new List<string> { Tick(frame) };
        // The target's near face is at x -0.5, so the gap is 0.1, less than the arrow's radius:
        // this tick enters the pair.
        frame.Move(arrow, V("-0.6", "1"));
        log.Add(Tick(frame));

        // The copy is taken while pair 1-2 is already in contact. If the copy lost the pair state,
        // the first replayed tick would report Enter again instead of Stay alone.
        var saved = NewFrame();
        saved.Copy(frame);
        frame.Move(arrow, V("0", "1"));
        log.Add(Tick(frame));
        frame.Move(arrow, V("3", "0.1"));
        log.Add(Tick(frame));
        var live = log[^2..];

        // Roll back to the saved frame and simulate the same ticks again: the same signals, none re-entered.
        saved.Move(arrow, V("0", "1"));
        var again = new List<string> { Tick(saved) };
        saved.Move(arrow, V("3", "0.1"));
        again.Add(Tick(saved));

        Assert.Equal(["", "Enter:1-2 Stay:1-2"], log[..2]);
        // Pair order, not signal kind, orders a step: the static collider comes before entity 2.
        Assert.Equal(["Stay:1-2", "Enter:1-s0 Stay:1-s0 Exit:1-2"], live);
        Assert.Equal(live, again);
        // Equal signals could still hide different stored pairs, which would only show in a later
        // tick, so the pair state is compared as well.
        Assert.Equal(frame.Physics3D.GetTriggerPairs(), saved.Physics3D.GetTriggerPairs());
        Assert.NotEqual(target, arrow);
    }

    [Fact]
    public void DestroyedEntityEndsItsPairsOnceAndLeavesQueries()
    {
        var frame = NewFrame();
        var trigger = frame.Spawn(V("0"), Sphere("1"), isTrigger: true);
        var unit = frame.Spawn(V("0.5"), Sphere("0.5"));
        Tick(frame);

        // The query must miss the destroyed unit at once, but the Exit is only reported by the
        // next trigger step, which finds the pair gone.
        frame.Destroy(unit);
        var overlapAfterDestroy = frame.Physics3D.OverlapShape(V("0.5"), FixedQuaternion.Identity, Sphere("0.1"));
        var exit = Tick(frame);
        var later = Tick(frame);

        Assert.Equal([trigger.Index], overlapAfterDestroy.Select(h => h.Entity.Index));
        Assert.Equal("Exit:1-2", exit);
        Assert.Equal("", later);
        Assert.Empty(frame.Physics3D.GetTriggerPairs());
    }

    [Fact]
    public void HandlerDestroyingTheTriggerEndsItsOtherContacts()
    {
        var frame = NewFrame();
        var arrow = frame.Spawn(V("0"), Sphere("0.5"), isTrigger: true);
        frame.Spawn(V("0.5"), Sphere("0.5"));
        frame.Spawn(V("-0.5"), Sphere("0.5"));
        // The handler removes the arrow in the middle of the trigger step, while its overlap with
        // entity 3 is still unreported. Pair 1-2 has had its Enter and is owed an Exit; pair 1-3
        // has had neither.
        _recorder.OnEnter = (f, info) => f.Destroy(info.Entity);

        var first = Tick(frame);
        var second = Tick(frame);

        // The arrow dies on its first contact: no stay for it, nothing for the second unit, one exit later.
        Assert.Equal("Enter:1-2", first);
        Assert.Equal("Exit:1-2", second);
        Assert.False(frame.Exists(arrow));
    }

    [Fact]
    public void QueriesSeeEntitiesWhereTheyAreNow()
    {
        var frame = NewFrame();
        var wall = frame.Spawn(V("10"), Box("0.5", "2", "5"), layer: 4);

        // The sphere's front gets to x 5.5 and the wall's face is at 9.5. After the move to x 4
        // the face is at 3.5, reached after 3 of 5 units, hence the fraction of 0.6.
        var before = frame.Physics3D.ShapeCast(V("0"), FixedQuaternion.Identity, Sphere("0.5"), V("5"), LayerMask.Of(4));
        frame.Move(wall, V("4"));
        var after = frame.Physics3D.ShapeCast(V("0"), FixedQuaternion.Identity, Sphere("0.5"), V("5"), LayerMask.Of(4),
            QueryOptions.HitAll | QueryOptions.ComputeDetailedInfo);
        var otherLayer = frame.Physics3D.SweepAll(Box("0.5", "0.5", "0.5"), V("0"), V("5"), LayerMask.Of(3));

        Assert.Null(before);
        Assert.Equal(wall, after!.Value.Entity);
        Assert.Equal(F("0.6"), after.Value.CastFraction);
        Assert.Equal(V("-1"), after.Value.Normal);
        Assert.Empty(otherLayer);
    }

    /// <summary>
    /// Queries skip the entity walk when no collider is on their layers; every way a collider can come onto a layer
    /// after such a query, within the tick or across a frame copy, must be seen by the next query.
    /// </summary>
    [Theory]
    [InlineData("pointer")]
    [InlineData("pointer-in-the-last-tick")]
    [InlineData("pointer-before-query")]
    [InlineData("filter-pointer")]
    [InlineData("pointer-by-type-id")]
    [InlineData("set")]
    [InlineData("spawn")]
    [InlineData("copy")]
    public unsafe void QueriesSeeColliderMovedOntoTheirLayer(string change)
    {
        var frame = NewFrame();
        var unit = frame.Spawn(V("0"), Sphere("0.5"));
        var mask = LayerMask.Of(3);
        // Taken before the first query and written through after it, so the frame gets no call at
        // the time of the write. It cannot go only by pointers handed out since the last query.
        PhysicsCollider3D* early = null;
        if (change == "pointer-before-query")
        {
            early = frame.GetPointer<PhysicsCollider3D>(unit);
        }
        // This query finds layer 3 empty. The frame may use that finding to skip later walks, and
        // each change below has to make it look again.
        var before = frame.Physics3D.OverlapShape(V("0"), FixedQuaternion.Identity, Sphere("0.5"), mask);
        var expected = unit;
        switch (change)
        {
            case "pointer":
                frame.GetPointer<PhysicsCollider3D>(unit)->Layer = 3;
                break;
            case "pointer-in-the-last-tick":
                frame.GetPointer<PhysicsCollider3D>(unit)->Layer = 3;
                // Ending the tick between the write and the query checks that the possible change
                // is not forgotten at the tick boundary.
                frame.EndTick();
                break;
            case "pointer-before-query":
                early->Layer = 3;
                break;
            case "filter-pointer":
                // The filter hands out writable pointers during its walk, without a request for
                // one particular entity.
                var filter = frame.Filter<PhysicsCollider3D>();
                while (filter.NextUnsafe(out _, out var collider))
                {
                    collider->Layer = 3;
                }
                break;
            // This route reaches the component by its numeric type id, past the typed GetPointer
            // call.
            case "pointer-by-type-id":
                ((PhysicsCollider3D*)frame.Unsafe.GetPointer(unit, ComponentTypeId<PhysicsCollider3D>.Id))->Layer = 3;
                break;
            case "set":
                frame.Set(unit, PhysicsCollider3D.Create(Sphere("0.5"), 3));
                break;
            case "spawn":
                // The new entity is the one expected, as the first unit stays on its default
                // layer.
                expected = frame.Spawn(V("0.5"), Sphere("0.5"), layer: 3);
                break;
            case "copy":
                // The other frame's first spawn gets the same handle as the unit, so the expected
                // entity stays the same although the collider now comes from the copied state.
                var other = NewFrame();
                other.Spawn(V("0"), Sphere("0.5"), layer: 3);
                frame.Copy(other);
                // Freed before the query, so the answer must rest on what the target frame holds
                // itself.
                other.Free();
                break;
        }
        var after = frame.Physics3D.OverlapShape(V("0"), FixedQuaternion.Identity, Sphere("0.5"), mask);

        Assert.Empty(before);
        Assert.Equal([expected], after.Select(h => h.Entity));
        frame.Free();
    }

    /// <summary>
    /// Queries that can meet only a few colliders first rule out those out of reach; across positions from far
    /// to just touching to overlapping, with turned and offset shapes, the frame must answer exactly as a walk over
    /// every collider does.
    /// </summary>
    [Fact]
    public unsafe void FrameQueriesAnswerAsAWalkOverEveryCollider()
    {
        var frame = NewFrame();
        var scene = new ColliderList();
        var offsetBox = Shape3D.CreateBox(V("1", "0.25", "0.5"), V("0.3", "0.2"));
        var offsetSphere = Shape3D.CreateSphere(F("0.5"), V("0", "0.4"));
        foreach (var (x, shape, degrees) in new[] { ("0", offsetBox, "30"), ("3", Capsule("0.3", "2"), "90"), ("6", offsetSphere, "-45") })
        {
            var entity = frame.Spawn(V(x), shape, layer: 2);
            frame.GetPointer<EntityTransform>(entity)->Rotation = FixedQuaternion.RotationZ(F(degrees));
            // The same collider goes into both scenes under the same index and version, because
            // the hits are compared whole, entity handle included.
            scene.Add(entity.Index, V(x), shape, layer: 2, degrees: F(degrees), version: entity.Version);
        }
        var engine = new PhysicsEngine3D();
        var turn = FixedQuaternion.RotationZ(F("45"));
        var probe = Shape3D.CreateBox(V("0.5", "0.3", "0.5"), V("0.2"));
        var mask = LayerMask.Of(2);
        var options = QueryOptions.HitAll | QueryOptions.ComputeDetailedInfo;
        var hits = new List<Hit3D>();
        var answered = 0;
        // Moves the probe from x -3 to x 10 in steps of a twentieth of a unit, past the colliders
        // at 0, 3 and 6.
        for (var step = -60; step <= 200; step++)
        {
            var at = new FixedVector3(Fixed.FromRaw(step * Fixed.OneRaw / 20), F("0.1"), Fixed.Zero);
            var overlap = frame.Physics3D.OverlapShape(at, turn, probe, mask, options);
            Assert.Equal(engine.Overlap(scene, at, turn, probe, mask, options), overlap);
            // The same list is passed in at each step, so SweepAll must drop the hits of the step
            // before or the comparison fails.
            frame.Physics3D.SweepAll(Sphere("0.25"), at, V("0.5"), hits, mask, options);
            Assert.Equal(engine.Cast(scene, at, FixedQuaternion.Identity, Sphere("0.25"), V("0.5"), nearestOnly: false, mask, options), hits);
            var cast = frame.Physics3D.ShapeCast(at, turn, Capsule("0.2", "1"), V("0", "-0.5"), mask, options);
            // A miss is compared as null, so the frame and the engine must agree on whether there
            // is a hit as well as on its details.
            Assert.Equal(engine.CastNearest(scene, at, turn, Capsule("0.2", "1"), V("0", "-0.5"), mask, options, out var nearest) ? nearest : null, cast);
            answered += overlap.Count + hits.Count;
        }
        // Two empty answers would also compare equal, so at least some probes must have met
        // something.
        Assert.True(answered > 0);
        frame.Free();
    }

    /// <summary>
    /// A frame's trigger step looks only at the colliders its order along x puts near each trigger: over ticks in which
    /// colliders move (by pointer and by a new value), turn, go and come back on a recycled index, with wide walls among
    /// them, it finds exactly the pairs a plain test of every trigger against every collider finds, in pair order.
    /// </summary>
    [Fact]
    public unsafe void TheTriggerStepFindsWhatAPlainTestOfEveryPairFinds()
    {
        // Without static colliders, the reference below has to test entities only against one
        // another.
        _context.SetStaticColliders3D([]);
        var frame = NewFrame();
        // The last two boxes are 12 and 6 units wide along x, so they overlap triggers whose
        // centres are far away. A step that looked only at neighbouring centres would miss those
        // pairs.
        Shape3D[] shapes = [Sphere("0.5"), Sphere("0.1"), Box("0.4", "1", "0.4"), Capsule("0.3", "2"), Box("6", "2", "1"), Box("3", "2", "6")];
        var random = new System.Random(5);
        Fixed Coordinate(int range) => Fixed.FromRaw(random.NextInt64(-range * Fixed.OneRaw, range * Fixed.OneRaw));
        var entities = new List<EntityHandle>();
        for (var i = 0; i < 160; i++)
        {
            var shape = shapes[random.Next(shapes.Length)];
            // One entity in seven is a trigger, 23 of the 160, and the layers run from 0 to 2.
            entities.Add(frame.Spawn(new FixedVector3(Coordinate(15), Coordinate(2), Coordinate(5)), shape, isTrigger: i % 7 == 0, layer: i % 3));
        }
        var found = 0;
        for (var tick = 0; tick < 12; tick++)
        {
            for (var i = 0; i < entities.Count; i++)
            {
                var entity = entities[i];
                // Draws of 4 and 5 leave the entity alone, and so does 3 outside ticks 1, 5 and 9.
                // Unmoved colliders are thus mixed with moved ones in the same tick.
                switch (random.Next(6))
                {
                    case 0:
                        frame.GetPointer<EntityTransform>(entity)->Position.X += Coordinate(1);
                        break;
                    case 1:
                        frame.Set(entity, EntityTransform.Create(new FixedVector3(Coordinate(15), Coordinate(2), Coordinate(5))));
                        break;
                    case 2:
                        frame.GetPointer<EntityTransform>(entity)->Rotation = FixedQuaternion.RotationZ(random.Next(0, 360));
                        break;
                    case 3 when tick % 4 == 1:
                        // Read before Destroy, since the component goes with its entity. The
                        // respawned collider keeps its shape, trigger flag and layer but gets a
                        // new handle, which must not inherit pairs of the old one.
                        var collider = frame.Get<PhysicsCollider3D>(entity);
                        frame.Destroy(entity);
                        entities[i] = frame.Spawn(new FixedVector3(Coordinate(15), Coordinate(2), Coordinate(5)), collider.Shape, collider.IsTrigger, collider.Layer);
                        break;
                }
            }
            Tick(frame);

            // The cores are rebuilt from the frame's components after the tick, so the reference
            // does not depend on the order along x that the trigger step keeps.
            var placed = entities.Where(frame.Exists).Select(e => (Entity: e, Collider: frame.Get<PhysicsCollider3D>(e),
                Core: ShapeCore.Create(frame.Get<PhysicsCollider3D>(e).Shape, PhysicsEngine3D.Raw(frame.Get<EntityTransform>(e).Position),
                    ZRotation.FromQuaternion(frame.Get<EntityTransform>(e).Rotation)))).ToList();
            // Tests each trigger against each collider that is not a trigger, 23 × 137 = 3151
            // pairs a tick; two triggers never form a pair. The sort matters because the frame's
            // pairs are compared in sequence.
            var expected = (from trigger in placed
                            where trigger.Collider.IsTrigger
                            from other in placed
                            where !other.Collider.IsTrigger && Narrowphase.Overlaps(trigger.Core, other.Core)
                            select new TriggerPair3D(trigger.Entity, other.Entity, -1)).Order().ToArray();
            Assert.Equal(expected, frame.Physics3D.GetTriggerPairs());
            found += expected.Length;
        }
        Assert.True(found > 100, $"{found} pairs over the ticks: the scatter must make overlaps");
        frame.Free();
    }
}
