using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.PlayerInput;

public sealed class InputEncodingTests
{
    [Theory]
    [InlineData(809042, 1234, 808714)]      // 12.345 is stored as 1234 and reads back as 12.34 (nearest raw unit below)
    [InlineData(-809042, -1235, -809369)]   // the shift rounds toward minus infinity on the way in, division toward zero on the way out
    [InlineData(0, 0, 0)]
    public void CameraPositionIsKeptInHundredths(long raw, int stored, long readRaw)
    {
        var input = new Input { CameraPosition = Fixed.FromRaw(raw) };

        Assert.Equal(stored, input.EncodedCameraPosition);
        Assert.Equal(readRaw, input.CameraPosition.RawValue);
    }

    [Theory]
    [InlineData(-3277, -1, -6553)]                    // -0.05 is stored as -1 and reads back as -0.1
    [InlineData(3300L * 65536, -32536, -213227929)]   // 3300 units is past 3276.7 and wraps
    [InlineData(65536, 10, 65536)]
    public void CommandPositionIsKeptInTenthsAndWraps(long raw, short stored, long readRaw)
    {
        var input = new Input { CommandPosition = new FixedVector2(Fixed.FromRaw(raw), Fixed.FromRaw(raw)) };

        Assert.Equal((stored, stored), (input.EncodedCommandPositionX, input.EncodedCommandPositionY));
        Assert.Equal(new FixedVector2(Fixed.FromRaw(readRaw), Fixed.FromRaw(readRaw)), input.CommandPosition);
    }

    public static TheoryData<long, long, byte> Directions => new()
    {
        { 0, 65536, 1 },          // straight up
        { 1, 65536, 180 },        // just clockwise of up: -1 raw radian
        { -65536, 0, 45 },        // a quarter turn counter-clockwise computes as 89.9994 degrees
        { 65536, 0, 136 },
        { 0, -65536, 90 },
        { -3 * 65536, 3 * 65536, 23 }, // the length does not matter
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void RunDirectionTakesOneCodePerTwoDegreesFromUp(long x, long y, byte code)
    {
        var input = new Input { RunDirection = new FixedVector2(Fixed.FromRaw(x), Fixed.FromRaw(y)) };

        Assert.Equal(code, input.EncodedRunDirection);
    }

    [Fact]
    public void RunDirectionDecodesToUpTurnedBy2286RawRadiansPerCode()
    {
        Assert.Equal(FixedVector2.Zero, new Input { EncodedRunDirection = 0 }.RunDirection);
        Assert.Equal(new FixedVector2(0, 1), new Input { EncodedRunDirection = 1 }.RunDirection);

        // Code 46 is 45 steps of 2286: 102870 raw radians, 89.94 degrees rather than 90.
        var turned = new Input { EncodedRunDirection = 46 }.RunDirection;
        var angle = Fixed.FromRaw(45 * 2286);
        Assert.Equal(new FixedVector2(-FixedMath.Sin(angle), FixedMath.Cos(angle)), turned);
        Assert.Equal((-65536L, 74L), (turned.X.RawValue, turned.Y.RawValue));
    }

    [Fact]
    public void AimStoresDirectionAndPowerAndScalesTheDecodedDirection()
    {
        var input = new Input { Aim = new FixedVector2(0, Fixed.Half) };

        Assert.Equal(1, input.EncodedAimDirection);
        Assert.Equal(127, input.EncodedAimPower);
        Assert.Equal(new FixedVector2(0, Fixed.FromRaw(32639)), input.Aim);

        input.EncodedAimPower = 255;
        Assert.Equal(new FixedVector2(0, 1), input.Aim);
    }

    [Fact]
    public void AZeroAimStoresNothingAndAZeroDirectionReadsZeroWhateverThePower()
    {
        var input = new Input { EncodedAimDirection = 9, EncodedAimPower = 200 };
        input.Aim = FixedVector2.Zero;
        Assert.Equal((0, 0), (input.EncodedAimDirection, input.EncodedAimPower));

        input.EncodedAimPower = 200;
        Assert.Equal(FixedVector2.Zero, input.Aim);
    }
}
