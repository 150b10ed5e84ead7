/*
 * Checks how fixed-size bit sets map a bit to a word, refuse bits out of range, and serialize and
 * hash their words. Written bytes are read back through the same Serialize method, so both
 * directions are covered.
 */
using Vallorin.Simulation;
using Vallorin.Simulation.Tests.Components;

namespace Vallorin.Simulation.Tests.Records;

public unsafe class BitSetTests
{
    [Fact]
    public void BitsArePlacedByWordAndPosition()
    {
        var set = new BitSet1024();

        set.Set(64);
        set.Set(1023);

        Assert.True(set.IsSet(64));
        Assert.False(set.IsSet(63));
        // Bit 64 is the lowest bit of word 1, and bit 1023 = 15 * 64 + 63 is the highest bit of
        // word 15.
        Assert.Equal(1UL, set.GetWord(1));
        Assert.Equal(1UL << 63, set.GetWord(15));
        set.Clear(64);
        Assert.Equal(0UL, set.GetWord(1));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1024)]
    public void ABitOutsideTheSetIsRefused(int bit)
    {
        var set = new BitSet1024();

        Assert.Throws<ArgumentOutOfRangeException>(() => set.Set(bit));
        // The small set has its own limit: the row with 1024 is turned into 6, the first bit past
        // its end.
        Assert.Throws<ArgumentOutOfRangeException>(() => new BitSet6().IsSet(bit < 0 ? bit : 6));
    }

    [Fact]
    public void TheWordsTravelAsOneBufferAndEqualSetsHashEqually()
    {
        var set = new BitSet1024();
        set.Set(3);
        set.Set(700);

        var bytes = StreamRoundTrip.Write(set, BitSet1024.Serialize);
        var copy = StreamRoundTrip.Read<BitSet1024>(bytes, BitSet1024.Serialize);

        // The length equals the words alone, so no count or header is written with them.
        Assert.Equal(BitSet1024.WordCount * sizeof(ulong), bytes.Length);
        Assert.Equal(set, copy);
        Assert.Equal(set.GetHashCode(), copy.GetHashCode());
        copy.Set(4);
        Assert.NotEqual(set.GetHashCode(), copy.GetHashCode());
    }

    [Fact]
    public void ThePlayerSetIsOneWord()
    {
        var set = new BitSet6();
        set.Set(5);

        Assert.Equal(sizeof(ulong), StreamRoundTrip.Write(set, BitSet6.Serialize).Length);
        Assert.Equal(1UL << 5, set.GetWord(0));
    }
}
