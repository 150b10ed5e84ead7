/*
 * Checks the text form of the fixed-point type Fixed in both directions, with 65536 raw steps to
 * one. Parsing has to round to the nearest raw value, ties away from zero, with Parse and TryParse
 * agreeing on what they accept and refuse. Printing has to give short decimal text that parses
 * back to the same raw value, and a sweep over the fractions ties the two directions together.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Numbers;

public class FixedTextTests
{
    [Theory]
    [InlineData("1", 65536)]
    [InlineData("-2.5", -163840)]
    [InlineData("+.5", 32768)]
    [InlineData("3.", 196608)]
    [InlineData("007.250", 475136)]
    [InlineData("0.1", 6554)] // 6553.6 → nearest
    [InlineData("0.05", 3277)] // 3276.8 → nearest
    [InlineData("0.09999", 6553)]
    [InlineData("0.00000762939453125", 1)] // exactly half a raw step: away from zero
    [InlineData("-0.00000762939453125", -1)]
    [InlineData("0.00000762939453124999", 0)]
    [InlineData("0.000007629394531250000000000000001", 1)] // digits past the 19th still break the tie
    [InlineData("140737488355327.99998474121093750", long.MaxValue)]
    [InlineData("-140737488355328", long.MinValue)]
    [InlineData("-0", 0)]
    public void Parse_gives_the_nearest_raw_value(string text, long expectedRaw)
    {
        Assert.Equal(expectedRaw, Fixed.Parse(text).RawValue);
        Assert.True(Fixed.TryParse(text, out Fixed parsed));
        Assert.Equal(expectedRaw, parsed.RawValue);
    }

    [Theory]
    [InlineData("")]
    [InlineData("-")]
    [InlineData(".")]
    [InlineData("1e5")]
    [InlineData(" 1")]
    [InlineData("1 ")]
    [InlineData("1.2.3")]
    [InlineData("1,5")]
    [InlineData("--1")]
    [InlineData("140737488355328")] // one past the largest whole value
    [InlineData("140737488355327.999995")] // rounds up past the maximum
    [InlineData("-140737488355328.00001")]
    [InlineData("99999999999999999999999")]
    public void Malformed_or_out_of_range_text_is_refused(string text)
    {
        Assert.False(Fixed.TryParse(text, out _));
        var error = Assert.Throws<FormatException>(() => Fixed.Parse(text));
        Assert.Contains(text, error.Message);
    }

    /// <summary>
    /// Raw 1 is 0.0000153. Both 0.00001 and 0.00002 parse back to it, and the nearer one is
    /// printed. Raw 6553 needs five digits because 0.1 would parse to 6554.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(65536, "1")]
    [InlineData(-163840, "-2.5")]
    [InlineData(6554, "0.1")]
    [InlineData(6553, "0.09999")]
    [InlineData(1, "0.00002")]
    [InlineData(-1, "-0.00002")]
    [InlineData(long.MinValue, "-140737488355328")]
    [InlineData(long.MaxValue, "140737488355327.99998")]
    public void ToString_is_the_shortest_text_that_parses_back(long raw, string expected) =>
        Assert.Equal(expected, Fixed.FromRaw(raw).ToString());

    [Fact]
    public void Every_fraction_survives_a_text_round_trip()
    {
        for (long fraction = 0; fraction < 65536; fraction++)
        {
            // The fraction counts upward from the whole part even below zero: whole -1 with
            // fraction 16384 is raw -49152, which is -0.75, so the printed digits differ from
            // those of the positive case.
            foreach (long whole in new long[] { 0, 3, -1, -12345 })
            {
                long raw = (whole << 16) + fraction;
                Assert.Equal(raw, Fixed.Parse(Fixed.FromRaw(raw).ToString()).RawValue);
            }
        }
    }
}
