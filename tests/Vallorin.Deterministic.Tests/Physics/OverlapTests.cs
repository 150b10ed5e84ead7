/*
 * Checks the overlap query of `PhysicsEngine3D` over hand-built `ColliderList` scenes, with no
 * frame involved. Two tables drive the theories, one for whether shapes meet and one for the
 * contact normal and depth, and the facts cover hit order, filtering, compound shapes and sorting.
 * Expected values are exact, because the arithmetic is fixed-point and a single raw step decides
 * some cases. Lists of hits are compared as short labels made by `Name`.
 */
using Vallorin.Deterministic;
using static Vallorin.Deterministic.Tests.Physics.Geometry;

namespace Vallorin.Deterministic.Tests.Physics;

public class OverlapTests
{
    /// <summary>
    /// Each row gives a name, the query shape, its position, the target at the origin, the target's
    /// turn in degrees and whether they meet. Touching counts as meeting, while one raw step beyond
    /// it does not. For example, a sphere of radius 0.3 at x 1.6 reaches in to 1.3: an unturned box
    /// ends at 1 and is missed, but turned by 45 its corner lies near 1.414 and is met. Capsule
    /// height includes the caps, so height 2 ends at 1.
    /// </summary>
    public static TheoryData<string, Shape3D, FixedVector3, Shape3D, string, bool> Cases => new()
    {
        { "spheres apart", Sphere("1"), V("2.5"), Sphere("1"), "0", false },
        { "spheres touching", Sphere("1"), V("2"), Sphere("1"), "0", true },
        { "spheres one raw step apart", Sphere("1"), new FixedVector3(Fixed.FromRaw(2 * Fixed.OneRaw + 1), 0, 0), Sphere("1"), "0", false },
        { "sphere touching box face", Sphere("1"), V("2"), Box("1", "1", "1"), "0", true },
        { "sphere off box face", Sphere("1"), V("2.01"), Box("1", "1", "1"), "0", false },
        { "sphere beyond box corner", Sphere("1"), V("1.8", "1.8"), Box("1", "1", "1"), "0", false },
        { "sphere reaching box corner", Sphere("1"), V("1.6", "1.6"), Box("1", "1", "1"), "0", true },
        { "sphere inside box", Sphere("0.1"), V("0.2"), Box("1", "1", "1"), "0", true },
        { "sphere beside unturned box", Sphere("0.3"), V("1.6"), Box("1", "1", "1"), "0", false },
        { "sphere reaches corner of box turned 45", Sphere("0.3"), V("1.6"), Box("1", "1", "1"), "45", true },
        { "boxes sharing a face", Box("1", "1", "1"), V("2"), Box("1", "1", "1"), "0", true },
        { "boxes sharing an edge", Box("1", "1", "1"), V("2", "2"), Box("1", "1", "1"), "0", true },
        { "boxes a raw step apart", Box("1", "1", "1"), new FixedVector3(Fixed.FromRaw(2 * Fixed.OneRaw + 1), 0, 0), Box("1", "1", "1"), "0", false },
        { "boxes apart in depth", Box("1", "1", "1"), V("0", "0", "2.5"), Box("1", "1", "1"), "0", false },
        { "box corner into turned box", Box("0.5", "0.5", "0.5"), V("1.8"), Box("1", "1", "1"), "45", true },
        { "capsule cap touching sphere", Sphere("0.5"), V("0", "1.5"), Capsule("0.5", "2"), "0", true },
        { "capsule cap short of sphere", Sphere("0.5"), V("0", "1.6"), Capsule("0.5", "2"), "0", false },
        { "capsule side touching sphere", Sphere("0.5"), V("1", "0.3"), Capsule("0.5", "2"), "0", true },
        { "capsule turned 90 reaches sideways", Sphere("0.5"), V("1.45"), Capsule("0.5", "2"), "90", true },
        { "capsule turned 90 is short upward", Sphere("0.5"), V("0", "1.05"), Capsule("0.5", "2"), "90", false },
        { "capsule touching box in depth", Capsule("0.5", "2"), V("0", "0", "1.5"), Box("1", "1", "1"), "0", true },
        { "capsules crossing", Capsule("0.25", "4"), V("0"), Capsule("0.25", "4"), "90", true },
        { "sphere over the box top", Sphere("0.5"), V("0", "1.75"), Box("1", "1", "1"), "0", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ShapesOverlapWhenTheyTouch(string name, Shape3D query, FixedVector3 at, Shape3D target, string degrees, bool expected)
    {
        // Only the target is turned; the query shape keeps the identity rotation.
        var scene = new ColliderList().Add(1, FixedVector3.Zero, target, degrees: F(degrees));

        var hits = new PhysicsEngine3D().Overlap(scene, at, FixedQuaternion.Identity, query, LayerMask.All, QueryOptions.HitAll);

        // Where a meeting is expected there must be exactly one hit, so a collider reported twice
        // fails too. The row's name becomes the failure message.
        Assert.True(expected == (hits.Count == 1), name);
    }

    [Fact]
    public void HitsComeStaticFirstThenByEntityIndexAndHonourMaskAndTriggers()
    {
        // The static boxes all meet a unit sphere at the origin; the first does so only by
        // touching, as its top face lies at y 0. The third sits on layer 3 for the mask check.
        var statics = new[]
        {
            new StaticCollider3D { Shape = Box("5", "0.5", "5"), Position = V("3", "-0.5") },
            new StaticCollider3D { Shape = Box("1", "1", "1"), Position = V("-0.5") },
            new StaticCollider3D { Shape = Box("1", "1", "1"), Position = V("0.5"), Layer = 3 },
        };
        // Entities are added out of index order, so insertion order cannot pass for index order.
        // Entity 7, at 30, is out of reach and must be absent from both results.
        var scene = new ColliderList()
            .Add(9, V("0.5"), Sphere("1"))
            .Add(2, V("-0.5"), Sphere("1"))
            .Add(5, V("0"), Sphere("1"), isTrigger: true)
            .Add(4, V("0"), Sphere("1"), layer: 3)
            .Add(7, V("30"), Sphere("1"));
        var engine = new PhysicsEngine3D { Statics = new StaticColliderSet(statics) };
        var noLayer3 = ~LayerMask.Of(3);

        var all = engine.Overlap(scene, FixedVector3.Zero, FixedQuaternion.Identity, Sphere("1"), LayerMask.All, QueryOptions.HitAll);
        // The mask drops static 2 and entity 4, both on layer 3, and leaving out the trigger
        // option drops entity 5.
        var solidOnLayers = engine.Overlap(scene, FixedVector3.Zero, FixedQuaternion.Identity, Sphere("1"), noLayer3, QueryOptions.HitStatics | QueryOptions.HitEntities);

        Assert.Equal(["s0", "s1", "s2", "e2", "e4", "e5", "e9"], all.Select(Name));
        Assert.Equal(["s0", "s1", "e2", "e9"], solidOnLayers.Select(Name));
        Assert.True(all.Single(h => h.Entity.Index == 5).IsTrigger);
    }

    /// <summary>
    /// The target is a box reaching 1 each way from the origin. The normal points from it towards
    /// the query shape, and the depth is how far the query must move along it to come free. A unit
    /// sphere at 1.5 gives 1 - 0.5 = 0.5; with its centre inside at 0.8 it needs 0.2 to the face
    /// plus its radius, 1.2. For two boxes the axis with the smaller overlap wins, 0.5 in x against
    /// 1.75 in y.
    /// </summary>
    public static TheoryData<string, Shape3D, FixedVector3, FixedVector3, string> Contacts => new()
    {
        { "sphere against face", Sphere("1"), V("1.5"), V("1"), "0.5" },
        { "sphere centre inside box", Sphere("1"), V("0.8"), V("1"), "1.2" },
        { "sphere below box", Sphere("0.5"), V("0", "-1.25"), V("0", "-1"), "0.25" },
        { "box overlapping box from the left", Box("1", "1", "1"), V("-1.5", "0.25"), V("-1"), "0.5" },
        { "sphere in front of box in depth", Sphere("1"), V("0", "0", "-1.75"), V("0", "0", "-1"), "0.25" },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void DetailedHitsGiveTheWayOut(string name, Shape3D query, FixedVector3 at, FixedVector3 normal, string depth)
    {
        var scene = new ColliderList().Add(1, FixedVector3.Zero, Box("1", "1", "1"));

        var hit = Assert.Single(new PhysicsEngine3D().Overlap(scene, at, FixedQuaternion.Identity, query, LayerMask.All,
            QueryOptions.HitAll | QueryOptions.ComputeDetailedInfo));

        Assert.True(normal == hit.Normal, $"{name}: normal {hit.Normal}");
        Assert.True(F(depth) == hit.PenetrationDepth, $"{name}: depth {hit.PenetrationDepth}");
    }

    [Fact]
    public void CompoundShapeReportsEachColliderOnce()
    {
        // The sphere part covers x from -2 to 0 and the box part from 0 to 2. Entity 1 at the
        // origin meets both parts and must still be listed once, while entities 2 and 3 each touch
        // one outer end.
        var config = new AreaShapeConfig
        {
            ShapeType = AreaShapeKind.Compound,
            CompoundShapes =
            [
                new AreaShapeConfig { ShapeType = AreaShapeKind.Sphere, SphereRadius = 1, PositionOffset = V("-1") },
                new AreaShapeConfig { ShapeType = AreaShapeKind.Box, BoxExtents = V("1", "1", "1"), PositionOffset = V("1") },
            ],
        };
        var scene = new ColliderList().Add(1, V("0"), Sphere("0.5")).Add(2, V("2.5"), Sphere("0.5")).Add(3, V("-2.5"), Sphere("0.5"));

        var hits = new PhysicsEngine3D().Overlap(scene, FixedVector3.Zero, FixedQuaternion.Identity, AreaShape.Create(config), LayerMask.All, QueryOptions.HitAll);

        Assert.Equal(2, AreaShape.Create(config).Count);
        Assert.Equal(["e1", "e2", "e3"], hits.Select(Name));
    }

    [Fact]
    public void SortByDistanceKeepsTheFixedOrderForTies()
    {
        // Insertion order differs from index order, so a tie broken by insertion would give 6, 3,
        // 2 and fail.
        var scene = new ColliderList()
            .Add(6, V("0", "0", "2"), Sphere("0.5"))
            .Add(3, V("2"), Sphere("0.5"))
            .Add(4, V("1"), Sphere("0.5"))
            .Add(2, V("0", "0", "-2"), Sphere("0.5"));

        var hits = new PhysicsEngine3D().Overlap(scene, FixedVector3.Zero, FixedQuaternion.Identity, Sphere("3"), LayerMask.All, QueryOptions.HitAll)
            .SortByDistance(FixedVector3.Zero);

        // Entity 4 is nearest; 2, 3 and 6 all lie 1.5 from the origin at their surfaces and keep index order.
        Assert.Equal(["e4", "e2", "e3", "e6"], hits.Select(Name));
    }

    /// <summary>
    /// The size includes padding, so a new, wider or reordered field can change it.
    /// </summary>
    [Fact]
    public void PhysicsSettingsKeepTheirBlockSize() => Assert.Equal(296, System.Runtime.CompilerServices.Unsafe.SizeOf<PhysicsSettings>());

    /// <summary>
    /// Labels a hit by its index alone; the entity's version is left out.
    /// </summary>
    internal static string Name(Hit3D hit) => hit.IsStatic ? $"s{hit.StaticColliderIndex}" : $"e{hit.Entity.Index}";
}
