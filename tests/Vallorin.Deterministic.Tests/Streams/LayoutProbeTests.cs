/*
 * Checks what LayoutProbe concludes about a serializer from the serializer delegate and the
 * value's size alone. The case tables pair small serializers over the private structs with the
 * expected runs, as offset and length in the order written, where null means no such description
 * exists. ByteRuns accepts runs alone, and RunsWithTrailingBools also accepts one-bit bools after
 * them. The last test takes the runs and bools recorded for the toy game's components and compares
 * writing them in bulk with calling the real serializers.
 */
using System.Runtime.InteropServices;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Streams;

/// <summary>
/// Walks hand on a component's bytes at once only where its serializer writes nothing but runs of them; wherever
/// it writes anything else the walk must go field by field.
/// </summary>
public sealed unsafe class LayoutProbeTests
{
    /// <summary>
    /// A lies at 0, B at 8 and C at 16, with four bytes of padding after A and after C, 24 bytes in
    /// all.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Padded
    {
        public int A;
        public long B;
        public int C;
    }

    /// <summary>
    /// B lies at 4 and three bytes of padding follow it, so the size is 8.
    /// </summary>
    private struct Flags
    {
        public int A;
        public bool B;
    }

    private enum Small : byte
    {
        One = 1,
    }

    private struct Dense
    {
        public int A;
        public int B;
        public long C;
    }

    /// <summary>
    /// Two bytes in all, so an int written through the address of B covers bytes 1 to 4 and runs
    /// past the value.
    /// </summary>
    private struct WithSmallEnum
    {
        public byte A;
        public Small B;
    }

    /// <summary>
    /// Neighbouring writes join into one run: in Padded, B (8 to 15) and C (16 to 19) give (8, 12),
    /// while the gap after A keeps (0, 4) apart. Writes out of order or repeated stay separate
    /// runs, since the runs must replay the serializer's order. An empty array means that nothing
    /// is written, which differs from null.
    /// </summary>
    public static TheoryData<string, ComponentSerializer, int, (int, int)[]?> Cases => new()
    {
        { "fields as stored", (p, s) => { s.Serialize(ref ((Dense*)p)->A); s.Serialize(ref ((Dense*)p)->B); s.Serialize(ref ((Dense*)p)->C); }, 16, [(0, 16)] },
        { "padding left out", (p, s) => { s.Serialize(ref ((Padded*)p)->A); s.Serialize(ref ((Padded*)p)->B); s.Serialize(ref ((Padded*)p)->C); }, sizeof(Padded), [(0, 4), (8, 12)] },
        { "fields in another order", (p, s) => { s.Serialize(ref ((Padded*)p)->B); s.Serialize(ref ((Padded*)p)->A); }, 16, [(8, 8), (0, 4)] },
        { "nothing at all", (p, s) => { }, 1, [] },
        { "a bool as one bit", (p, s) => { s.Serialize(ref ((Flags*)p)->A); s.Serialize(ref ((Flags*)p)->B); }, sizeof(Flags), null },
        { "a small enum widened past the value", (p, s) => { s.Serialize(ref ((WithSmallEnum*)p)->A); s.Serialize(ref *(int*)&((WithSmallEnum*)p)->B); }, sizeof(WithSmallEnum), null },
        { "a transformed field", (p, s) => { var v = ((Padded*)p)->A + 1; s.Serialize(ref v); }, 16, null },
        { "a constant", (p, s) => { var v = 7; s.Serialize(ref v); }, 16, null },
        { "a field twice", (p, s) => { s.Serialize(ref ((Padded*)p)->A); s.Serialize(ref ((Padded*)p)->A); }, 16, [(0, 4), (0, 4)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RunsAreFoundOnlyWhereTheSerializerWritesStoredBytes(string name, ComponentSerializer serializer, int size, (int, int)[]? runs)
    {
        Assert.True(Equals(runs, LayoutProbe.ByteRuns(serializer, size)), name);
    }

    /// <summary>
    /// B lies at 4 and C at 5, so writing C first must give the bools as [5, 4].
    /// </summary>
    private struct Switches
    {
        public int A;
        public bool B;
        public bool C;
    }

    /// <summary>
    /// The bool is written ahead of the int, so it is not a trailing one and the whole layout is
    /// refused.
    /// </summary>
    private struct Leading
    {
        public bool B;
        public int A;
    }

    public static TheoryData<string, ComponentSerializer, int, (int, int)[]?, int[]> BoolCases => new()
    {
        { "one trailing bool", (p, s) => { s.Serialize(ref ((Flags*)p)->A); s.Serialize(ref ((Flags*)p)->B); }, sizeof(Flags), [(0, 4)], [4] },
        { "two, the later field first", (p, s) => { s.Serialize(ref ((Switches*)p)->A); s.Serialize(ref ((Switches*)p)->C); s.Serialize(ref ((Switches*)p)->B); }, sizeof(Switches), [(0, 4)], [5, 4] },
        { "a bool before bytes", (p, s) => { s.Serialize(ref ((Leading*)p)->B); s.Serialize(ref ((Leading*)p)->A); }, sizeof(Leading), null, [] },
        { "a bool inverted", (p, s) => { s.Serialize(ref ((Flags*)p)->A); var v = !((Flags*)p)->B; s.Serialize(ref v); }, sizeof(Flags), null, [] },
        { "a bool of two bytes", (p, s) => { s.Serialize(ref ((Switches*)p)->A); var v = ((Switches*)p)->B | ((Switches*)p)->C; s.Serialize(ref v); }, sizeof(Switches), null, [] },
        { "one bool twice", (p, s) => { s.Serialize(ref ((Flags*)p)->A); s.Serialize(ref ((Flags*)p)->B); s.Serialize(ref ((Flags*)p)->B); }, sizeof(Flags), null, [] },
    };

    [Theory]
    [MemberData(nameof(BoolCases))]
    public void TrailingBoolsAreFoundOnlyWhereEachIsOneByteAsStored(string name, ComponentSerializer serializer, int size, (int, int)[]? runs, int[] bools)
    {
        Assert.True(Equals(runs, LayoutProbe.RunsWithTrailingBools(serializer, size, out var found)), name);
        Assert.Equal(bools, found);
        // A bool is written as one bit and not as its stored byte, so ByteRuns must refuse each of
        // these cases, even those that RunsWithTrailingBools accepts.
        Assert.Null(LayoutProbe.ByteRuns(serializer, size));
    }

    /// <summary>
    /// For every component of the toy game (the framework's among them): its runs and trailing bools written at any
    /// bit offset are the bits its serializer writes there.
    /// </summary>
    [Fact]
    public void WrittenRunsAreTheSerializersBitsAtEveryOffset()
    {
        var table = Vallorin.ToyGame.Frame.InitStaticGen();
        var random = new System.Random(5);
        var probed = 0;
        for (var id = 0; id < table.Count; id++)
        {
            // Skips ids without an entry and components without runs, which have no bulk form to
            // compare.
            if (table[id] is not { ByteRuns: { } runs } info)
            {
                continue;
            }
            probed++;
            var value = new byte[info.Size];
            // Every offset within a byte, and registers nearly full, where the last bytes of a run complete a word.
            foreach (var offset in (int[])[0, 1, 2, 3, 4, 5, 6, 7, 33, 45, 61, 63])
            {
                // Padding gets random bytes too, so a run that wrongly took it in would differ
                // from the serializer's output.
                random.NextBytes(value);
                foreach (var at in info.TrailingBools)
                {
                    // Keeps each bool's byte at 0 or 1, the values a real bool holds.
                    value[at] &= 1;
                }
                var bulk = new BitStream();
                var fieldwise = new BitStream();
                foreach (var stream in new[] { bulk, fieldwise })
                {
                    // Both streams get the same leading bits, at most 32 a call: an offset of 45
                    // is written as 32 and then 13, an offset of 5 as 5 and then 0.
                    stream.WriteBits(0x15, int.Min(offset, 32));
                    stream.WriteBits(0x2A5, offset - int.Min(offset, 32));
                }
                fixed (byte* p = value)
                {
                    // Runs go first and the bools after them, one bit each, which is the order the
                    // probe vouches for.
                    bulk.WriteRuns(p, runs);
                    foreach (var at in info.TrailingBools)
                    {
                        bulk.WriteBool(p[at] != 0);
                    }
                    info.Serializer(p, new FrameSerializer(fieldwise, writing: true));
                }
                // Positions count bits, so they reveal a difference in length that the padded last
                // byte of the arrays could hide.
                Assert.Equal(fieldwise.Position, bulk.Position);
                Assert.Equal(fieldwise.ToArray(), bulk.ToArray());
            }
        }
        // Without this the loop would also pass if no component had runs.
        Assert.True(probed > 0);
        Assert.Contains(Enumerable.Range(0, table.Count), id => table[id] is { TrailingBools.Length: > 0 });
    }

    /// <summary>
    /// Compares contents in order, and a null matches only a null, so "no runs" and "not
    /// describable" stay distinct.
    /// </summary>
    private static bool Equals((int, int)[]? expected, (int Offset, int Length)[]? actual) =>
        expected is null ? actual is null : actual is not null && expected.SequenceEqual(actual.Select(r => (r.Offset, r.Length)));
}
