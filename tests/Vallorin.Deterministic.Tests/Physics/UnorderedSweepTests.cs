/*
 * Checks the unordered sweep against the ordered one by turning the hits of both into text and
 * comparing the strings. Ordered and Unordered each run one sweep on a frame, and
 * AssertSweepsAgree does so for a fixed set of sweeps. One test applies a single named change
 * between two such rounds; the other moves random colliders over many rounds. Sweeping before a
 * change matters, because the order kept from that sweep is what the change can make stale.
 */
using Vallorin.Deterministic;
using static Vallorin.Deterministic.Tests.Physics.Geometry;

namespace Vallorin.Deterministic.Tests.Physics;

/// <summary>
/// An unordered sweep passes over the colliders far from it along x by an order it keeps between sweeps; taken out
/// nearest first, its hits are exactly the ordered sweep's (which walks every collider), however the colliders were
/// moved, replaced, grown, added or removed between two sweeps.
/// </summary>
public class UnorderedSweepTests
{
    /// <summary>
    /// Shared by both kinds of sweep, since a difference in options would show up as a difference
    /// in hits.
    /// </summary>
    private const QueryOptions Options = QueryOptions.HitAll | QueryOptions.ComputeDetailedInfo;

    private readonly FrameContext _context = new(new AssetServices(AssetCatalog.Empty));

    /// <summary>
    /// Frames made here share _context, and with it the static colliders set there.
    /// </summary>
    private PhysicsFrame NewFrame() => new(_context, new SystemList([new PhysicsSystem3D()]).All);

    // Sweeps both ways, short and long, thin and deep, across the places the changes below touch.
    private static readonly (Shape3D Box, FixedVector3 Start, FixedVector3 Displacement)[] Sweeps =
    [
        (Box("0.1", "1", "2"), V("-2"), V("4")),
        (Box("0.1", "1", "2"), V("2"), V("-4")),
        (Box("0.1", "20", "1"), V("9", "0", "1"), V("3")),
        (Box("0.5", "0.5", "6"), V("-30"), V("60")),
        (Box("0.1", "1", "0.5"), V("25"), V("-1")),
    ];

    private static string Ordered(PhysicsFrame frame, in (Shape3D Box, FixedVector3 Start, FixedVector3 Displacement) sweep) =>
        Describe(frame.Physics3D.SweepAll(sweep.Box, sweep.Start, sweep.Displacement, LayerMask.All, Options).AsSpan().ToArray());

    /// <summary>
    /// Arrange has to come before the first TakeNearest, which relies on the list being arranged.
    /// Each take also removes the hit from the list, and that is what ends the loop.
    /// </summary>
    private static string Unordered(PhysicsFrame frame, in (Shape3D Box, FixedVector3 Start, FixedVector3 Displacement) sweep)
    {
        var hits = new List<Hit3D>();
        frame.Physics3D.SweepAllUnordered(sweep.Box, sweep.Start, sweep.Displacement, hits, LayerMask.All, Options);
        NearestHits.Arrange(hits);
        var taken = new List<Hit3D>();
        while (hits.Count > 0)
        {
            taken.Add(NearestHits.TakeNearest(hits));
        }
        return Describe(taken);
    }

    // Everything but the contact point, which unordered sweeps leave out.
    private static string Describe(IEnumerable<Hit3D> hits) => string.Join(" ", hits.Select(h =>
        $"{(h.IsStatic ? $"s{h.StaticColliderIndex}" : h.Entity.ToString())}@{h.CastFraction.RawValue}/{h.Normal}/{h.PenetrationDepth.RawValue}/{h.IsTrigger}"));

    private static void AssertSweepsAgree(PhysicsFrame frame, string step)
    {
        foreach (var sweep in Sweeps)
        {
            var ordered = Ordered(frame, sweep);
            Assert.True(ordered == Unordered(frame, sweep), $"after {step}: {sweep.Start} by {sweep.Displacement}");
        }
    }

    /// <summary>
    /// The position of a name picks the case in the switch below, so names and cases must be kept
    /// in the same order. A name with no case of its own falls to the default, the rollback.
    /// </summary>
    private static readonly string[] ChangeNames =
    [
        "a collider moved away through a pointer",
        "a collider moved into the sweeps through a pointer",
        "a transform replaced",
        "a far collider grown through a pointer until it reaches the sweeps",
        "a far collider replaced by a wider one",
        "a layer and trigger flag changed through a pointer",
        "an entity added in the sweeps",
        "an entity destroyed",
        "a transform removed",
        "a collider removed and the tick ended",
        "the frame rolled back to a copy",
    ];

    public static TheoryData<string> Changes => [.. ChangeNames];

    [Theory]
    [MemberData(nameof(Changes))]
    public unsafe void HitsAfterAChangeAreTheOrderedSweeps(string change)
    {
        _context.SetStaticColliders3D([new StaticCollider3D { Shape = Box("1", "1", "1"), Position = V("-6") }]);
        var frame = NewFrame();
        var units = new List<EntityHandle>();
        for (var i = 0; i < 24; i++)
        {
            // 7 and 24 share no factor, so the 24 units take each whole x from -12 to 11 once, in
            // mixed order. Formatting with the invariant culture keeps the minus sign the same on
            // every machine.
            var x = ((i * 7 % 24) - 12).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var shape = (i % 3) switch { 0 => Sphere("0.5"), 1 => Box("0.4", "1", "0.4"), _ => Capsule("0.3", "1.5") };
            units.Add(frame.Spawn(V(x, "0", (i % 4 - 2).ToString(System.Globalization.CultureInfo.InvariantCulture)), shape, isTrigger: i % 5 == 0, layer: i % 3));
        }
        // Beyond all the sweeps, which reach no further than about x = 30, so a change that brings
        // it in must add hits.
        var far = frame.Spawn(V("40"), Sphere("0.5"), layer: 1);
        // Copied before any sweep or change, so the rollback case has an untouched state to return
        // to.
        var saved = NewFrame();
        saved.Copy(frame);
        // The sweeps before the change keep their order; the ones after must not trust it where it went stale.
        AssertSweepsAgree(frame, "the start");

        // Unit 5 stands at x = 35 % 24 - 12 = -1, in the path of the first two sweeps; moving or
        // removing it must take hits away.
        var near = units[5];
        switch (Array.IndexOf(ChangeNames, change))
        {
            // The longest sweep starts at x = -30, so a unit at -35 is behind it.
            case 0: frame.Move(near, V("-35")); break;
            case 1: frame.Move(far, V("0.5", "0", "0.5")); break;
            case 2: frame.Set(far, EntityTransform.Create(V("-1"))); break;
            // The position stays at 40 while the half width becomes 39, so the left side comes to
            // x = 1, inside the first sweep's path.
            case 3: frame.GetPointer<PhysicsCollider3D>(far)->Shape = Box("39", "1", "1"); break;
            // The quarter turn about z lays the long capsule along x, so that its length reaches
            // back towards the sweeps.
            case 4: frame.Set(far, PhysicsCollider3D.Create(Capsule("0.5", "80"), 1)); frame.GetPointer<EntityTransform>(far)->Rotation = FixedQuaternion.RotationZ(90); break;
            case 5:
                frame.GetPointer<PhysicsCollider3D>(near)->Layer = 4;
                frame.GetPointer<PhysicsCollider3D>(units[6])->IsTrigger = !frame.Get<PhysicsCollider3D>(units[6]).IsTrigger;
                break;
            case 6: frame.Spawn(V("0.2"), Box("0.3", "0.3", "0.3"), layer: 2); break;
            case 7: frame.Destroy(near); break;
            case 8: frame.Remove<EntityTransform>(near); break;
            case 9: frame.Remove<PhysicsCollider3D>(units[0]); frame.EndTick(); break;
            // The second copy undoes the move of the far collider and brings in the move of unit 1
            // to x = 60. That move was made on the other frame, so this frame sees it through Copy
            // alone.
            default: frame.Copy(saved); frame.Move(far, V("1")); saved.Move(units[1], V("60")); frame.Copy(saved); break;
        }
        AssertSweepsAgree(frame, change);
    }

    [Fact]
    public unsafe void HitsAmongScatteredMovingCollidersAreTheOrderedSweeps()
    {
        var random = new System.Random(7);
        // Draws from the shared seeded generator, so adding or reordering a call changes the scene
        // and every sweep after it. The low end can be drawn, the high end can't.
        Fixed Between(int low, int high) => Fixed.FromRaw(random.NextInt64((long)low << 16, (long)high << 16));
        var frame = NewFrame();
        var units = new List<EntityHandle>();
        for (var i = 0; i < 50; i++)
        {
            var shape = (i % 3) switch
            {
                0 => Shape3D.CreateSphere(Between(0, 2)),
                1 => Shape3D.CreateBox(new FixedVector3(Between(0, 2), Between(0, 2), Between(0, 2))),
                _ => Shape3D.CreateCapsule(Between(0, 1), Between(0, 3)),
            };
            units.Add(frame.Spawn(new FixedVector3(Between(-20, 20), Between(-2, 2), Between(-3, 3)), shape, layer: i % 2));
        }
        var hits = new List<Hit3D>();
        for (var round = 0; round < 400; round++)
        {
            // Some rounds move nothing, so the kept order is used as it stands as well as rebuilt.
            if (round % 3 != 0)
            {
                var unit = units[random.Next(units.Count)];
                // Writes straight through the component pointer with no call to Set, so the sweep
                // has to notice the move by itself.
                frame.GetPointer<EntityTransform>(unit)->Position += new FixedVector3(Between(-4, 4), 0, Between(-1, 1));
            }
            for (var s = 0; s < 3; s++)
            {
                // The added raw unit keeps the swept box from having a zero extent. The placed
                // shapes above get no such unit and may have zero size.
                var box = Shape3D.CreateBox(new FixedVector3(Between(0, 1) + Fixed.FromRaw(1), Between(0, 3) + Fixed.FromRaw(1), Between(0, 3) + Fixed.FromRaw(1)));
                var sweep = (box, new FixedVector3(Between(-25, 25), Between(-1, 1), Between(-3, 3)), new FixedVector3(Between(-6, 6), 0, 0));
                Assert.Equal(Ordered(frame, sweep), Unordered(frame, sweep));
            }
        }
        // Makes sure the scene still gives hits at the end; agreement between empty results would
        // prove little.
        Assert.NotEqual("", Ordered(frame, (Box("0.5", "3", "4"), V("-25"), V("50"))));
    }
}
