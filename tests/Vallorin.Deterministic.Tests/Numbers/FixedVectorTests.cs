/*
 * Pins fixed-point vector and quaternion operations to exact raw results, so that a change in
 * where a product or quotient is rounded shows up as a failure. Whole numbers convert to Fixed
 * directly, while Raw builds components at the scale of single raw steps, where truncation decides
 * the answer. Only the quarter turn of a 2D vector is given a tolerance.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Numbers;

public class FixedVectorTests
{
    private static Fixed Raw(long raw) => Fixed.FromRaw(raw);

    [Fact]
    public void Squares_are_taken_in_fixed_point_before_they_are_added()
    {
        // 200² = 40000 raw², below one raw step each; summed first it would reach one.
        Assert.Equal(0, new FixedVector2(Raw(200), Raw(200)).SqrMagnitude.RawValue);
        Assert.Equal(0, new FixedVector3(Raw(200), Raw(200), Raw(200)).SqrMagnitude.RawValue);
        // 256² is 65536 raw², exactly one raw step per axis, so the two axes add up to 2 and the
        // sign drops out.
        Assert.Equal(2, new FixedVector2(Raw(256), Raw(-256)).SqrMagnitude.RawValue);
        Assert.Equal(0, FixedVector2.DistanceSquared(new FixedVector2(Raw(200), 0), new FixedVector2(0, Raw(200))).RawValue);
    }

    [Fact]
    public void Magnitude_distance_and_normalized()
    {
        var v = new FixedVector2(3, 4);
        Assert.Equal((Fixed)5, v.Magnitude);
        Assert.Equal((Fixed)13, new FixedVector3(3, 4, 12).Magnitude);
        Assert.Equal((Fixed)5, FixedVector2.Distance(new FixedVector2(1, 1), new FixedVector2(4, 5)));
        Assert.Equal((Fixed)5, FixedVector3.Distance(FixedVector3.Zero, new FixedVector3(0, -3, 4)));
        // 3/5 and 4/5, each quotient truncated.
        Assert.Equal(new FixedVector2(Raw(39321), Raw(52428)), v.Normalized);
        Assert.Equal(new FixedVector3(0, 0, -1), new FixedVector3(0, 0, -7).Normalized);
        // A vector whose magnitude is 0 has no direction to give and must come back as Zero
        // instead of reaching a division by zero.
        Assert.Equal(FixedVector2.Zero, FixedVector2.Zero.Normalized);
        Assert.Equal(FixedVector3.Zero, new FixedVector3(Raw(1), 0, 0).Normalized); // magnitude floors to 0
    }

    [Fact]
    public void ClampMagnitude_shortens_only_longer_vectors()
    {
        // The expected value goes through Normalized because the quotient is truncated before it
        // is scaled: X is 39321 × 2 = 78642 raw, while 6/5 taken directly would give 78643.
        Assert.Equal(new FixedVector2(3, 4).Normalized * 2, FixedVector2.ClampMagnitude(new FixedVector2(3, 4), 2));
        // About (0.3, 0.4), so its length of 0.5 is under the limit of 1 and the vector must come
        // back bit for bit, without a pass through Normalized.
        var short2 = new FixedVector2(Raw(19660), Raw(26214));
        Assert.Equal(short2, FixedVector2.ClampMagnitude(short2, 1));
        Assert.Equal(new FixedVector3(0, 10, 0), FixedVector3.ClampMagnitude(new FixedVector3(0, 25, 0), 10));
    }

    [Fact]
    public void Arithmetic_and_lerp_work_per_axis()
    {
        var a = new FixedVector3(1, -2, 3);
        var b = new FixedVector3(5, 6, -7);
        Assert.Equal(new FixedVector3(6, 4, -4), a + b);
        Assert.Equal(new FixedVector3(-4, -8, 10), a - b);
        Assert.Equal(new FixedVector3(-1, 2, -3), -a);
        Assert.Equal(new FixedVector3(Fixed.Half, -1, Fixed.FromRaw(98304)), a / 2);
        Assert.Equal(new FixedVector3(2, -4, 6), Fixed.FromRaw(131072) * a);
        Assert.Equal((Fixed)(5 - 12 - 21), FixedVector3.Dot(a, b));
        Assert.Equal(new FixedVector3(-4, 22, 16), FixedVector3.Cross(a, b));
        Assert.Equal(new FixedVector3(3, 2, -2), FixedVector3.Lerp(a, b, Fixed.Half));
        // The factor is held to the range 0 to 1: 2 gives the end point here, and -1 gives the
        // start point on the next line.
        Assert.Equal(b, FixedVector3.Lerp(a, b, 2));
        Assert.Equal(new FixedVector2(1, -2), FixedVector2.Lerp(new FixedVector2(1, -2), new FixedVector2(9, 9), -1));
        // The 2D cross product is x1·y2 − y1·x2, here 0·0 − 1·1, so it is negative when the second
        // vector lies clockwise of the first.
        Assert.Equal((Fixed)(-1), FixedVector2.Cross(FixedVector2.Up, FixedVector2.Right));
    }

    [Fact]
    public void Rotate_turns_counter_clockwise()
    {
        // The angle is in radians, unlike the degrees of FixedQuaternion.RotationZ. Up turns to
        // (-1, 0), give or take one raw step for the rounded angle and sine; a turn by 0 has to be
        // exact.
        FixedVector2 turned = FixedVector2.Up.Rotate(FixedMath.HalfPi);
        Assert.InRange(turned.X.RawValue, -65537, -65535);
        Assert.InRange(turned.Y.RawValue, -1, 1);
        Assert.Equal(FixedVector2.Right, FixedVector2.Right.Rotate(0));
    }

    [Fact]
    public void Swizzles_move_the_ground_plane()
    {
        var v = new FixedVector3(1, 2, 3);
        Assert.Equal(new FixedVector2(1, 3), v.XZ);
        Assert.Equal(new FixedVector2(1, 2), v.XY);
        Assert.Equal(new FixedVector3(1, 0, 3), v.XZ.XOY);
        Assert.Equal(new FixedVector3(1, 2, 0), v.XY.XYO);
    }

    [Fact]
    public void Hashes_combine_components_times_31()
    {
        var v2 = new FixedVector2(Raw(5), Raw(-7));
        Assert.Equal(5 * 31 + 6, v2.GetHashCode()); // raw −7 hashes as −7 ^ −1 = 6
        var v3 = new FixedVector3(Raw(1), Raw(2), Raw(0x1_0000_0000));
        Assert.Equal((1 * 31 + 2) * 31 + 1, v3.GetHashCode()); // raw 2^32 hashes as 0 ^ 1
        // The order of the components counts: 1 × 31 + 2 = 33, but 2 × 31 + 1 = 63.
        Assert.NotEqual(new FixedVector2(Raw(1), Raw(2)).GetHashCode(), new FixedVector2(Raw(2), Raw(1)).GetHashCode());
    }

    [Fact]
    public void Equality_is_component_wise()
    {
        Assert.True(new FixedVector2(1, 2) == new FixedVector2(1, 2));
        // Raw 131073 is one step above 2, so equality allows no tolerance.
        Assert.True(new FixedVector2(1, 2) != new FixedVector2(1, Raw(131073)));
        Assert.True(new FixedVector3(1, 2, 3).Equals((object)new FixedVector3(1, 2, 3)));
        Assert.False(new FixedVector3(1, 2, 3).Equals(new FixedVector3(1, 2, 4)));
    }

    [Fact]
    public void Quaternion_rotation_about_z()
    {
        Assert.Equal(FixedQuaternion.Identity, FixedQuaternion.RotationZ(0));
        FixedQuaternion quarter = FixedQuaternion.RotationZ(90);
        Assert.Equal(Fixed.Zero, quarter.X);
        Assert.Equal(Fixed.Zero, quarter.Y);
        Assert.Equal(46341, quarter.Z.RawValue); // sin 45° × 65536 = 46340.95
        Assert.Equal(46341, quarter.W.RawValue);
        // The half angle is -90°, whose sine and cosine are exactly -1 and 0. The negative Z is
        // kept and not folded into the equivalent rotation with +1.
        FixedQuaternion half = FixedQuaternion.RotationZ(-180);
        Assert.Equal(new FixedQuaternion(0, 0, -1, 0), half);
        Assert.Equal(HashCodeUtils.Combine(HashCodeUtils.Combine(HashCodeUtils.Combine(0, 0), 46341), 46341), quarter.GetHashCode());
        Assert.NotEqual(quarter, half);
    }
}
