/*
 * Pins the random generator to exact values, since its draws must repeat bit for bit.
 * ReferencePcg32 is a second generator that runs beside RngSession in several tests: both start
 * from the same seed and must be advanced equally often, or all later comparisons slip. Other
 * tests use fixed numbers, or copy the session before a call and compare afterwards. That copy
 * works because RngSession is a struct, so assigning it takes a snapshot of its state.
 */
using System.Runtime.CompilerServices;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Random;

public class RngSessionTests
{
    /// <summary>A plain transcription of the PCG32 reference (srandom and random), kept apart from the product code.</summary>
    private sealed class ReferencePcg32
    {
        private ulong _state;
        private readonly ulong _inc;

        public ReferencePcg32(ulong initState, ulong initSeq)
        {
            _state = 0;
            // The lowest bit is set so that the increment is odd; sequence 54 gives 109.
            _inc = (initSeq << 1) | 1;
            // From state 0 this step leaves the state equal to _inc. The seed is then added and
            // stepped once more, so the order of these lines decides the whole sequence.
            Next();
            _state += initState;
            Next();
        }

        public uint Next()
        {
            // The output is made from the state before the step, while the new state is kept for
            // the next call. The multiplication is meant to wrap at 64 bits.
            ulong oldState = _state;
            _state = oldState * 6364136223846793005UL + _inc;
            uint xorShifted = (uint)(((oldState >> 18) ^ oldState) >> 27);
            int rot = (int)(oldState >> 59);
            // Rotates right by the top five bits of the old state. The mask keeps the left shift
            // in range: a rotation of 3 shifts left by 29, and a rotation of 0 shifts by 0 and
            // returns the value unchanged.
            return (xorShifted >> rot) | (xorShifted << (-rot & 31));
        }
    }

    [Fact]
    public void Matches_the_reference_demo_sequence()
    {
        var rng = new RngSession(42, 54);
        uint[] expected = [0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e];
        // The lambda captures the variable and not a copy, so each call advances the same session.
        Assert.Equal(expected, expected.Select(_ => rng.NextUInt32()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(42)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Create_seeds_with_the_sign_extended_seed_and_the_default_stream(int seed)
    {
        // Widening through long keeps the sign: -1 becomes 64 set bits, where going through uint
        // would set just the lower 32.
        var reference = new ReferencePcg32((ulong)(long)seed, RngSession.DefaultSequence);
        RngSession rng = RngSession.Create(seed);
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(reference.Next(), rng.NextUInt32());
        }
    }

    [Fact]
    public void Golden_values_pin_seeding_output_and_range_mapping()
    {
        // One session feeds all the checks below, so each expected value depends on the draws
        // before it; adding or removing a draw shifts the rest.
        RngSession rng = RngSession.Create(12345);
        Assert.Equal(new[] { 4127262169u, 3468701408u, 2272573525u }, new[] { rng.NextUInt32(), rng.NextUInt32(), rng.NextUInt32() });
        Assert.Equal(new[] { 97, 9, 52, 21 }, new[] { rng.Next(0, 100), rng.Next(0, 100), rng.Next(0, 100), rng.Next(0, 100) });
        Assert.Equal(new[] { 9, 3 }, new[] { rng.Next(-10, 10), rng.Next(-10, 10) });
        Assert.Equal(new[] { 14526L, 34814L }, new[] { rng.NextFixed().RawValue, rng.NextFixed().RawValue });
    }

    [Fact]
    public void Integer_range_is_min_plus_draw_modulo_size_and_never_max()
    {
        var reference = new ReferencePcg32(99, RngSession.DefaultSequence);
        var rng = new RngSession(99);
        var ranges = new (int Min, int Max)[] { (0, 1), (0, 2), (-5, 5), (3, 1000), (int.MinValue, int.MaxValue), (-1, 0) };
        for (int i = 0; i < 600; i++)
        {
            (int min, int max) = ranges[i % ranges.Length];
            // The size is computed as long because the span from int.MinValue to int.MaxValue is
            // 4294967295, which overflows int but fits uint.
            long expected = min + reference.Next() % (uint)((long)max - min);
            int value = rng.Next(min, max);
            Assert.Equal(expected, value);
            Assert.InRange(value, min, max - 1);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(7, -3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Empty_range_returns_min_without_a_draw(int min, int max)
    {
        var rng = new RngSession(7);
        RngSession before = rng;
        Assert.Equal(min, rng.Next(min, max));
        // Equal sessions mean that no draw was taken. Reversed bounds count as empty too, so 7 to
        // -3 returns 7.
        Assert.Equal(before, rng);
    }

    [Fact]
    public void A_one_value_range_still_draws()
    {
        var rng = new RngSession(7);
        RngSession before = rng;
        Assert.Equal(0, rng.Next(0, 1));
        Assert.NotEqual(before, rng);
        // Advancing the snapshot by one draw and finding it equal shows that the range took
        // exactly one.
        before.NextUInt32();
        Assert.Equal(before, rng);
    }

    [Fact]
    public void Fixed_draws_take_the_high_16_bits_and_stay_in_range()
    {
        var reference = new ReferencePcg32(5, RngSession.DefaultSequence);
        var rng = new RngSession(5);
        // The bounds lie a few raw units off whole numbers, so the product below has to be cut to
        // a raw value. The span is 327688 raw units, and the largest fraction, 65535/65536, still
        // ends about 5 units short of max.
        Fixed min = Fixed.FromRaw(-3 * 65536 - 7), max = Fixed.FromRaw(2 * 65536 + 1);
        for (int i = 0; i < 2000; i++)
        {
            if (i % 2 == 0)
            {
                Fixed value = rng.NextFixed();
                Assert.Equal(reference.Next() >> 16, value.RawValue);
                Assert.InRange(value.RawValue, 0, 65535);
            }
            else
            {
                Fixed fraction = Fixed.FromRaw(reference.Next() >> 16);
                Fixed value = rng.NextFixed(min, max);
                Assert.Equal(min + fraction * (max - min), value);
                Assert.True(value >= min && value < max);
            }
        }
    }

    [Fact]
    public void Empty_fixed_range_returns_min_and_draws_once()
    {
        var rng = new RngSession(5);
        RngSession expected = rng;
        // Unlike the empty integer range, which leaves the session untouched, the fixed one uses
        // up a draw.
        expected.NextUInt32();
        Assert.Equal((Fixed)4, rng.NextFixed(4, 4));
        Assert.Equal(expected, rng);
    }

    [Fact]
    public void NextInclusive_can_return_max()
    {
        var rng = new RngSession(3);
        var seen = new bool[3];
        for (int i = 0; i < 200; i++)
        {
            // The array has three places, so a result outside 0 to 2 would throw here.
            seen[rng.NextInclusive(0, 2)] = true;
        }
        Assert.All(seen, Assert.True);
        // A max below min gives min.
        Assert.Equal(5, rng.NextInclusive(5, 4));
    }

    [Fact]
    public unsafe void Layout_is_state_then_increment()
    {
        Assert.Equal(16, sizeof(RngSession));
        var rng = new RngSession { State = 0x1111, Inc = 0x2222 };
        // Reads the session as two 64-bit words, so swapping the fields or adding padding fails
        // here even if every draw stays right.
        ulong* words = (ulong*)Unsafe.AsPointer(ref rng);
        Assert.Equal(0x1111UL, words[0]);
        Assert.Equal(0x2222UL, words[1]);
    }
}
