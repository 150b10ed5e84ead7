/*
 * Tests trigger detection in two ways. The scene tests run Step once per tick: it detects the
 * current pairs, compares them with the pairs kept from the tick before and returns the signals as
 * one short text, so the order of calls within a test matters. The two remaining tests leave out
 * the kept state and hold the detector, and its overlap shortcut, against Narrowphase.Overlaps,
 * which serves as the plain answer. Pairs join a trigger to a collider that is not itself a
 * trigger, either an entity or a static.
 */
using Vallorin.Deterministic;
using static Vallorin.Deterministic.Tests.Physics.Geometry;

namespace Vallorin.Deterministic.Tests.Physics;

public class TriggerDetectionTests
{
    private readonly TriggerDetector _detector = new();
    /// <summary>
    /// Pairs found by the previous Step. xUnit builds a new instance of the class for each test, so
    /// a test starts with no pairs and its first overlap reads as Enter.
    /// </summary>
    private List<TriggerPair3D> _state = [];

    /// <summary>
    /// Runs one tick and returns its signals as text. An entity pair reads "Enter:1-2" and a static
    /// pair "Enter:3-s0"; a StaticColliderIndex of zero or more marks the static kind. Versions are
    /// not printed, so a test that cares about them must look in _state.
    /// </summary>
    private string Step(ColliderList scene, StaticColliderSet? statics = null)
    {
        var current = new List<TriggerPair3D>();
        _detector.Detect(scene, statics ?? StaticColliderSet.Empty, current);
        var signals = new List<(TriggerSignal Signal, TriggerPair3D Pair, int Current)>();
        TriggerDiff.Compare(_state.ToArray(), current.ToArray(), signals);
        // Replaced after the comparison: done earlier, both sides would be the same list and no
        // Enter or Exit could appear.
        _state = current;
        return string.Join(" ", signals.Select(s => $"{s.Signal}:{s.Pair.Trigger.Index}-{(s.Pair.StaticColliderIndex >= 0 ? $"s{s.Pair.StaticColliderIndex}" : s.Pair.Other.Index)}"));
    }

    [Fact]
    public void EnterOnceStayEveryTickExitOnce()
    {
        var scene = new ColliderList().Add(1, V("-3"), Sphere("0.5"), isTrigger: true).Add(2, V("0"), Box("1", "1", "1"));

        var ticks = new List<string>();
        // The box reaches from -1 to 1 and the sphere has radius 0.5. At -1.5 they just touch,
        // which already counts as an overlap; at 1.6 the sphere's near side is at 1.1, so the pair
        // has ended.
        foreach (var x in new[] { "-3", "-1.5", "-1", "0", "1.6", "3" })
        {
            scene.Move(1, V(x));
            ticks.Add(Step(scene));
        }

        // The tick that enters also reports Stay, while the tick that exits reports Exit alone.
        Assert.Equal(["", "Enter:1-2 Stay:1-2", "Stay:1-2", "Stay:1-2", "Exit:1-2", ""], ticks);
    }

    [Fact]
    public void PairsComeByTriggerThenStaticThenEntityIndex()
    {
        // The floor, index 0, reaches up to y = 0 and meets both trigger spheres. The second
        // static overlaps them too, but it is a trigger, so no s1 appears in the expected text.
        var statics = new StaticColliderSet([
            new StaticCollider3D { Shape = Box("50", "1", "50"), Position = V("0", "-1") },
            new StaticCollider3D { Shape = Box("1", "1", "1"), Position = V("0"), IsTrigger = true },
        ]);
        // Added out of index order, so the sorted result can't come from insertion order. 3 and 7
        // overlap but are both triggers and give no pair; 9 sits on another layer and still pairs;
        // 8 is out of reach.
        var scene = new ColliderList()
            .Add(7, V("0"), Sphere("1"), isTrigger: true)
            .Add(3, V("0.5"), Sphere("1"), isTrigger: true)
            .Add(9, V("0.2"), Sphere("1"), layer: 5)
            .Add(4, V("0.1"), Sphere("1"))
            .Add(8, V("40"), Sphere("1"));

        Assert.Equal("Enter:3-s0 Stay:3-s0 Enter:3-4 Stay:3-4 Enter:3-9 Stay:3-9 Enter:7-s0 Stay:7-s0 Enter:7-4 Stay:7-4 Enter:7-9 Stay:7-9", Step(scene, statics));
    }

    [Fact]
    public void LosingTheColliderOrTheEntityEndsThePairOnce()
    {
        var scene = new ColliderList().Add(1, V("0"), Sphere("1"), isTrigger: true).Add(2, V("0.5"), Sphere("1")).Add(3, V("-0.5"), Sphere("1"));
        Step(scene);

        scene.Remove(3);
        var afterRemoval = Step(scene);
        scene.Remove(1);
        var afterTriggerGone = Step(scene);
        var later = Step(scene);

        // The pair that lost its collider exits while the other one stays. Once the trigger itself
        // is gone, its last pair exits from the kept list, and the next tick has nothing left to
        // report.
        Assert.Equal("Stay:1-2 Exit:1-3", afterRemoval);
        Assert.Equal("Exit:1-2", afterTriggerGone);
        Assert.Equal("", later);
    }

    [Fact]
    public void ARecycledEntityIndexIsANewPair()
    {
        var scene = new ColliderList().Add(1, V("0"), Sphere("1"), isTrigger: true).Add(2, V("0.5"), Sphere("1"));
        Step(scene);
        scene.Remove(2);
        // Same index, place and shape, with only the version changed. Pair equality must therefore
        // include the version, or this tick would read as a plain Stay.
        scene.Add(2, V("0.5"), Sphere("1"), version: 2);

        Assert.Equal("Exit:1-2 Enter:1-2 Stay:1-2", Step(scene));
        Assert.Equal(2, _state.Single().Other.Version);
    }

    /// <summary>
    /// Scattered triggers among many colliders, some far from every trigger and some just reaching one: the step finds
    /// exactly the overlaps a plain test of every trigger against every collider finds, in pair order.
    /// </summary>
    [Fact]
    public void DetectionFindsWhatAPlainTestOfEveryPairFinds()
    {
        Shape3D[] shapes = [Sphere("0.8"), Sphere("0.1"), Box("0.5", "2", "3"), Capsule("0.3", "2"), Shape3D.CreateSphere(F("0.8"), V("0.7", "0.8"))];
        // The fixed seed repeats the same scatter on every run. System.Random is written in full
        // because inside Vallorin.Deterministic.Tests the bare name Random means the sibling
        // namespace.
        var random = new System.Random(3);
        var scene = new ColliderList();
        var placed = new List<(EntityHandle Entity, ShapeCore Core, bool IsTrigger)>();
        for (var i = 1; i <= 300; i++)
        {
            // Raw values carry 16 fraction bits, so -80L << 16 is -80. The wide x range against
            // narrow y and z leaves many colliders far from the triggers along x.
            var position = new FixedVector3(Fixed.FromRaw(random.NextInt64(-80L << 16, 80L << 16)), Fixed.FromRaw(random.NextInt64(-2L << 16, 2L << 16)),
                Fixed.FromRaw(random.NextInt64(-6L << 16, 6L << 16)));
            var shape = shapes[random.Next(shapes.Length)];
            // This gives 33 triggers among 300 colliders. Some of them are turned by the rule
            // below, such as 9, and others are not, such as 18.
            var isTrigger = i % 9 == 0;
            // Some turned, so that boxes are met both ways, unturned and turned.
            var degrees = i % 4 == 1 ? (Fixed)random.Next(1, 360) : Fixed.Zero;
            var rotation = degrees == Fixed.Zero ? ZRotation.Identity : ZRotation.FromQuaternion(FixedQuaternion.RotationZ(degrees));
            scene.Add(i, position, shape, isTrigger: isTrigger, degrees: degrees);
            // The core is built from the same position, shape and turn as the scene entry; if the
            // two drifted apart, the plain test would judge another scene.
            placed.Add((new EntityHandle(i, 1), ShapeCore.Create(shape, PhysicsEngine3D.Raw(position), rotation), isTrigger));
        }
        var statics = new StaticColliderSet([new StaticCollider3D { Shape = Box("3", "1", "8"), Position = V("10") }]);

        var pairs = new List<TriggerPair3D>();
        new TriggerDetector().Detect(scene, statics, pairs);

        var expected = new List<TriggerPair3D>();
        var staticCore = ShapeCore.Create(Box("3", "1", "8"), PhysicsEngine3D.Raw(V("10")), ZRotation.Identity);
        foreach (var trigger in placed.Where(p => p.IsTrigger))
        {
            if (Narrowphase.Overlaps(trigger.Core, staticCore))
            {
                // A static pair carries no entity and the static's index; an entity pair below
                // carries -1 in that place.
                expected.Add(new TriggerPair3D(trigger.Entity, EntityHandle.None, 0));
            }
            expected.AddRange(placed.Where(p => !p.IsTrigger && Narrowphase.Overlaps(trigger.Core, p.Core))
                .Select(p => new TriggerPair3D(trigger.Entity, p.Entity, -1)));
        }
        // Compares element by element, so the detector's own output order is checked against the
        // sorted pairs too.
        Assert.Equal(expected.Order(), pairs);
        // Guards against a scatter so sparse that two nearly empty lists would agree.
        Assert.True(expected.Count > 10, $"{expected.Count} pairs: the scatter must make overlaps");
    }

    /// <summary>
    /// An unturned box trigger settles an overlap at once when it holds a vertex of the other core; on its edges and
    /// corners, one raw unit outside, with z ranges just meeting or just apart, turned, and crossed by a segment with
    /// no vertex inside, the answer is the full test's.
    /// </summary>
    [Fact]
    public void TheShortcutOfAnUnturnedBoxTriggerAnswersAsTheFullTest()
    {
        // The smallest step a Fixed can take, 1/65536, used to put a point just outside a face.
        var one = Fixed.FromRaw(1);
        var box = Box("1", "1", "1");
        (string Case, string Degrees, Shape3D Shape, FixedVector3 Position, bool Overlaps)[] cases =
        [
            ("capsule axis on the right edge", "0", Capsule("0.2", "1"), V("1"), true),
            ("point on the corner, z ranges meeting", "0", Sphere("0"), V("1", "1", "1"), true),
            ("point one raw unit right of the edge", "0", Sphere("0"), new FixedVector3(F("1") + one, F("0"), F("0")), false),
            ("point one raw unit above the z range", "0", Sphere("0"), new FixedVector3(F("0"), F("0"), F("1") + one), false),
            ("sphere reaching in from outside", "0", Sphere("0.5"), V("1.4"), true),
            ("point inside a turned box", "30", Sphere("0"), V("0.2", "0.2"), true),
            ("point past a turned box's corner", "45", Sphere("0"), V("1.1", "1.1"), false),
            ("segment crossing with both ends outside", "0", Capsule("0.1", "6"), V("0.5"), true),
        ];
        foreach (var (name, degrees, shape, position, overlaps) in cases)
        {
            var rotation = degrees == "0" ? ZRotation.Identity : ZRotation.FromQuaternion(FixedQuaternion.RotationZ(F(degrees)));
            var trigger = new TriggerDetector.Entry(new EntityHandle(1, 1), ShapeCore.Create(box, PhysicsEngine3D.Raw(V("0")), rotation));
            var other = new TriggerDetector.Entry(new EntityHandle(2, 1), ShapeCore.Create(shape, PhysicsEngine3D.Raw(position), ZRotation.Identity));

            // Checks the expected answer against the full test first, so that a wrong table entry
            // is told apart from a wrong shortcut below.
            Assert.True(overlaps == Narrowphase.Overlaps(trigger.Core, other.Core), $"{name}: the case's own answer");
            Assert.True(overlaps == TriggerDetector.Overlaps(trigger, other), name);
        }
    }
}
