/*
 * Checks shape casts made by PhysicsEngine3D over scenes held in a ColliderList: what a moving
 * shape meets, at which fraction of its path, and in what order the hits are returned. The
 * expected fractions are worked out by hand as free distance over path length, from half extents
 * and radii. Scenes are laid out so that neither the order of adding nor the entity index alone
 * would give the right answer in the nearest-hit and ordering tests.
 */
using Vallorin.Deterministic;
using static Vallorin.Deterministic.Tests.Physics.Geometry;

namespace Vallorin.Deterministic.Tests.Physics;

public class CastTests
{
    [Fact]
    public void ShapeCastReturnsTheNearestHitWithItsFraction()
    {
        // Entity 2 is met after 3 − 0.5 − 0.5 = 2 units and entity 1 after 3.5. Entity 3 lies 3
        // units off the path, where the two radii reach only 1.
        var scene = new ColliderList()
            .Add(1, V("5"), Box("1", "1", "1"))
            .Add(2, V("3"), Box("0.5", "0.5", "0.5"))
            .Add(3, V("2", "3"), Sphere("0.5"));

        var hits = new PhysicsEngine3D().Cast(scene, FixedVector3.Zero, FixedQuaternion.Identity, Sphere("0.5"), V("10"), nearestOnly: true,
            LayerMask.All, QueryOptions.HitAll | QueryOptions.ComputeDetailedInfo);

        var hit = Assert.Single(hits);
        Assert.Equal(2, hit.Entity.Index);
        // Contact at x = 2 of 10: the first raw fraction at which the shapes touch.
        Assert.InRange(hit.CastFraction.RawValue, 13107, 13108);
        // The normal points from the struck collider back against the motion.
        Assert.Equal(V("-1"), hit.Normal);
    }

    /// <summary>
    /// A null fraction means a miss. The grazing row travels 3 of 5 units, and contact at exactly
    /// the radius counts as a hit.
    /// </summary>
    [Theory]
    [InlineData("0", "0", "0")] // already touching at the start
    [InlineData("-4", "0", "0.5")] // sphere r 0.5 from x -4 meets the box face at x -1 after 2.5 of 5
    [InlineData("-4", "3", null)] // passes above
    [InlineData("-4", "1.5", "0.6")] // grazes the top edge (x -1, y 1) with its lowest point
    public void CastFractionIsTheFirstTouch(string startX, string startY, string? fraction)
    {
        var scene = new ColliderList().Add(1, FixedVector3.Zero, Box("1", "1", "1"));

        var hits = new PhysicsEngine3D().Cast(scene, V(startX, startY), FixedQuaternion.Identity, Sphere("0.5"), V("5"), nearestOnly: true,
            LayerMask.All, QueryOptions.HitAll);

        if (fraction is null)
        {
            Assert.Empty(hits);
        }
        else
        {
            Assert.Equal(F(fraction), Assert.Single(hits).CastFraction);
        }
    }

    [Fact]
    public void SweepMeetsEveryColliderOrderedByDistanceThenIndex()
    {
        var statics = new[] { new StaticCollider3D { Shape = Box("0.5", "0.5", "0.5"), Position = V("4") } };
        var scene = new ColliderList()
            .Add(8, V("4", "0", "0.5"), Box("0.5", "0.5", "0.5"))
            .Add(3, V("4", "0", "-0.5"), Box("0.5", "0.5", "0.5"))
            .Add(5, V("2"), Box("0.5", "0.5", "0.5"))
            .Add(6, V("-3"), Box("0.5", "0.5", "0.5"))
            .Add(7, V("20"), Box("0.5", "0.5", "0.5"))
            .Add(1, V("-0.6"), Sphere("0.5"));
        var engine = new PhysicsEngine3D { Statics = new StaticColliderSet(statics) };

        var hits = engine.Cast(scene, V("-1"), FixedQuaternion.Identity, Box("0.1", "1", "1"), V("10"), nearestOnly: false,
            LayerMask.All, QueryOptions.HitAll);

        // Entity 1 overlaps at the start. Entity 5 is met after 2.4 of 10 units, and the three
        // boxes at x 4 tie at 4.4, where the static collider comes first and then the lower entity
        // index. Entity 6 is behind the start and entity 7 beyond the end.
        Assert.Equal(["e1", "e5", "s0", "e3", "e8"], hits.Select(OverlapTests.Name));
        Assert.Equal(Fixed.Zero, hits[0].CastFraction);
        Assert.Equal(F("0.24"), hits[1].CastFraction, (a, b) => (a - b).RawValue is >= -1 and <= 1);
        Assert.Equal(hits[2].CastFraction, hits[4].CastFraction);
    }

    [Fact]
    public void LongSweepMeetsCollidersFarFromItsMiddle()
    {
        // Spheres spread along a 50-unit sweep: the search for each first touch must not lose the ones near its ends.
        var scene = new ColliderList();
        for (var i = 0; i < 20; i++)
        {
            // Integer division makes the positions 2, 4, 7, 9 and so on up to 49. They rise with
            // the index, so the hits must come back as 1 to 20.
            scene.Add(i + 1, V((2 + (i * 5 / 2)).ToString(System.Globalization.CultureInfo.InvariantCulture)), Sphere("0.5"));
        }

        var hits = new PhysicsEngine3D().Cast(scene, FixedVector3.Zero, FixedQuaternion.Identity, Box("0.5", "0.5", "0.5"), V("50"), nearestOnly: false,
            LayerMask.All, QueryOptions.HitAll);

        Assert.Equal(Enumerable.Range(1, 20), hits.Select(h => h.Entity.Index));
    }
}
