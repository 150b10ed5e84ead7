using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Numbers;

public class FixedCurveTests
{
    private static readonly FixedCurve Ramp = new(
        new FixedCurveKey(0, 10),
        new FixedCurveKey(2, 20),
        new FixedCurveKey(4, 0),
        new FixedCurveKey(4, 100), // a step: from time 4 on the curve holds 100
        new FixedCurveKey(6, 100));

    [Theory]
    [InlineData(-5, 10 * 65536)] // clamped before the first key
    [InlineData(0, 10 * 65536)]
    [InlineData(1, 15 * 65536)]
    [InlineData(2, 20 * 65536)] // exactly on an inner key
    [InlineData(3, 10 * 65536)] // falling segment
    [InlineData(4, 100 * 65536)]
    [InlineData(5, 100 * 65536)]
    [InlineData(60, 100 * 65536)] // clamped after the last key
    public void Evaluates_linearly_between_keys_and_clamps_outside(int time, long expected) =>
        Assert.Equal(expected, Ramp.Evaluate(time).RawValue);

    [Fact]
    public void Fraction_of_a_segment_uses_fixed_point_steps()
    {
        var curve = new FixedCurve(new FixedCurveKey(0, 0), new FixedCurveKey(3, 1));
        // (1/3 truncated to raw 21845) × 1.
        Assert.Equal(21845, curve.Evaluate(1).RawValue);
    }

    [Fact]
    public void Curves_with_no_or_one_key()
    {
        Assert.Equal(Fixed.Zero, new FixedCurve().Evaluate(3));
        var flat = new FixedCurve(new FixedCurveKey(5, 7));
        Assert.Equal((Fixed)7, flat.Evaluate(-100));
        Assert.Equal((Fixed)7, flat.Evaluate(100));
    }
}
