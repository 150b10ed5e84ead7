/*
 * Holds the closed-form cast along x to the general search, comparing both the hit flag and the
 * raw fraction. A table of named edge cases and a seeded scatter each build a moving and a target
 * core, require AxisCast.Applies to accept them, then run Narrowphase.SearchCast and AxisCast.Cast
 * on the same input. The remaining tests check casts that Applies has to turn down, because the
 * path or a shape's rotation does not fit the closed form.
 */
using Vallorin.Deterministic;
using static Vallorin.Deterministic.Tests.Physics.Geometry;

namespace Vallorin.Deterministic.Tests.Physics;

/// <summary>
/// Casts of unturned shapes along x are answered in closed form; the answer must be the very raw fraction (or miss)
/// that the search gives, at the edges where rounding decides: touching at the start or only at the end, grazing
/// a corner with the radius, a gap exactly as wide as the reach, paths of exactly one unit, either way along x.
/// </summary>
public sealed class AxisCastTests
{
    /// <summary>
    /// The sizes are half extents, so this box reaches 0.1 to either side along x and touches a
    /// sphere of radius 0.8 straight ahead when the centres are 0.9 apart.
    /// </summary>
    private static readonly Shape3D MeleeBox = Box("0.1", "1", "2");

    /// <summary>
    /// Each row gives a name, the moving shape, the target, the target's position and the signed
    /// path along x; the moving shape starts at the origin. In "met at the very end" the free way
    /// is 3.6 − 0.1 − 0.5 = 3, the whole path, and 0.0001 more turns it into a miss. With z at 2.8
    /// the gap to the box's side is 0.8, exactly the sphere's radius.
    /// </summary>
    public static TheoryData<string, Shape3D, Shape3D, FixedVector3, string> Cases => new()
    {
        { "sphere ahead", MeleeBox, Sphere("0.8"), V("1.5", "0.8", "0.5"), "3" },
        { "sphere behind the start", MeleeBox, Sphere("0.8"), V("-0.5", "0.8"), "3" },
        { "sphere overlapping at the start", MeleeBox, Sphere("0.8"), V("0.5"), "3" },
        { "sphere met at the very end", MeleeBox, Sphere("0.5"), V("3.6"), "3" },
        { "sphere just past the end", MeleeBox, Sphere("0.5"), V("3.6001"), "3" },
        { "sphere grazing a corner", MeleeBox, Sphere("0.8"), V("1.5", "1.5657", "2.3"), "3" },
        { "sphere beside the path", MeleeBox, Sphere("0.8"), V("1.5", "0", "2.8"), "3" },
        { "sphere exactly a reach aside", MeleeBox, Sphere("0.8"), V("1.5", "0", "2.8"), "-3" },
        { "sphere met leftward", MeleeBox, Sphere("0.8"), V("-1.7", "0.3", "-1"), "-2.5" },
        { "sphere left of a rightward cast", MeleeBox, Sphere("0.8"), V("-1.7"), "2.5" },
        { "one-unit path", MeleeBox, Sphere("0.25"), V("1.2"), "1" },
        { "one-unit path leftward", MeleeBox, Sphere("0.25"), V("-1.2"), "-1" },
        { "wall", MeleeBox, Box("0.5", "2", "3"), V("2", "2"), "4" },
        { "wall touching the path's side", MeleeBox, Box("0.5", "2", "3"), V("2", "0", "5"), "4" },
        { "standing capsule", MeleeBox, Capsule("0.3", "2"), V("1.5", "2.2"), "3" },
        { "sphere cast at a sphere", Sphere("0.5"), Sphere("0.5"), V("4", "0.9"), "6" },
        { "sphere cast at a wall", Sphere("0.5"), Box("1", "1", "1"), V("-3", "1.4"), "-5" },
        { "box with offset", Shape3D.CreateBox(V("0.2", "0.5", "0.5"), V("0.3", "0.1")), Shape3D.CreateSphere(F("0.4"), V("0", "1.5", "0.5")), V("2", "-1"), "5" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ClosedFormGivesTheSearchedFraction(string name, Shape3D moving, Shape3D target, FixedVector3 at, string dx)
    {
        var query = ShapeCore.Create(moving, default, ZRotation.Identity);
        var other = ShapeCore.Create(target, PhysicsEngine3D.Raw(at), ZRotation.Identity);
        var displacement = PhysicsEngine3D.Raw(V(dx));
        // Comes before the comparison because Cast is only held to the search's answer for casts
        // that Applies accepts. The name tells which row failed.
        Assert.True(AxisCast.Applies(query, displacement, other), name);

        var searched = Narrowphase.SearchCast(query, displacement, other, out var expected);
        var closed = AxisCast.Cast(query, displacement.X, other, out var fraction);

        // The fraction is compared on a miss too, so both methods must also leave the same out
        // value when nothing is hit.
        Assert.Equal((searched, expected), (closed, fraction));
    }

    [Fact]
    public void ClosedFormAgreesOverScatteredCasts()
    {
        Shape3D[] shapes = [MeleeBox, Box("0.5", "2", "3"), Sphere("0.8"), Sphere("0.1"), Capsule("0.3", "2"),
            Shape3D.CreateSphere(F("0.8"), V("0", "0.8"))];
        // The fixed seed repeats the same casts on each run, so a failure can be reproduced.
        var random = new System.Random(1234);
        int hits = 0, misses = 0;
        for (var i = 0; i < 4000; i++)
        {
            var query = ShapeCore.Create(shapes[random.Next(shapes.Length)], Raw(random, 1), ZRotation.Identity);
            var other = ShapeCore.Create(shapes[random.Next(shapes.Length)], Raw(random, 6), ZRotation.Identity);
            // From one unit up to just under nine. A shorter path would be refused by Applies and
            // fail the assertion below.
            var length = Fixed.OneRaw + random.NextInt64(8 * Fixed.OneRaw);
            var displacement = new RawVector3(random.Next(2) == 0 ? length : -length, 0, 0);
            Assert.True(AxisCast.Applies(query, displacement, other));

            var searched = Narrowphase.SearchCast(query, displacement, other, out var expected);
            var closed = AxisCast.Cast(query, displacement.X, other, out var fraction);

            Assert.Equal((searched, expected), (closed, fraction));
            // The tallies keep the test from passing on a scatter in which nearly all casts end
            // the same way.
            _ = searched ? hits++ : misses++;
        }
        Assert.True(hits > 100 && misses > 100, $"{hits} hits and {misses} misses: the scatter must cover both");
    }

    /// <summary>
    /// Each row breaks a condition on the path alone, since the shapes are unturned. A path of 0.5
    /// is 32768 raw, so one raw step of the fraction moves the shape by only half a raw step.
    /// </summary>
    [Theory]
    [InlineData("0", "0.5", "0")] // not along x alone
    [InlineData("0.5", "0", "0")] // shorter than one unit: a raw fraction may not move the shape at all
    [InlineData("3", "0", "0.1")]
    public void OtherCastsAreLeftToTheSearch(string x, string y, string z)
    {
        var query = ShapeCore.Create(MeleeBox, default, ZRotation.Identity);
        var other = ShapeCore.Create(Sphere("0.8"), PhysicsEngine3D.Raw(V("1")), ZRotation.Identity);

        Assert.False(AxisCast.Applies(query, PhysicsEngine3D.Raw(V(x, y, z)), other));
    }

    [Fact]
    public void TurnedShapesAreLeftToTheSearch()
    {
        // Z and W are the sine and cosine of 22.5°, a turn of 45° about z. Only the target is
        // turned, which must be enough to rule out the closed form.
        var turn = ZRotation.FromQuaternion(new FixedQuaternion(Fixed.Zero, Fixed.Zero, F("0.3826834"), F("0.9238795")));
        var query = ShapeCore.Create(MeleeBox, default, ZRotation.Identity);
        var turned = ShapeCore.Create(Box("0.5", "2", "3"), PhysicsEngine3D.Raw(V("2")), turn);

        Assert.False(AxisCast.Applies(query, PhysicsEngine3D.Raw(V("3")), turned));
    }

    /// <summary>
    /// Draws each axis evenly in raw steps from -spread units up to, but not including, +spread
    /// units, so positions fall between round decimals and put the rounding to the test.
    /// </summary>
    private static RawVector3 Raw(System.Random random, int spread) =>
        new(random.NextInt64(-spread * Fixed.OneRaw, spread * Fixed.OneRaw), random.NextInt64(-spread * Fixed.OneRaw, spread * Fixed.OneRaw),
            random.NextInt64(-spread * Fixed.OneRaw, spread * Fixed.OneRaw));
}
