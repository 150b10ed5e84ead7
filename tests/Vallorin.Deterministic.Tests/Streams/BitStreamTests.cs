/*
 * Pins down the bit layout of BitStream and its behaviour on bad input. A stream either writes or
 * reads, and the same Serialize calls serve both, so Sample needs one routine for its round trip.
 * Written collects the bytes of a writing delegate, and the layout tests compare them with literal
 * arrays. Other tests feed truncated data, oversized counts or the wrong direction and expect an
 * exception, or compare bulk with bytewise writes at unaligned offsets.
 */
using System.Text;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Streams;

public class BitStreamTests
{
    /// <summary>Every primitive, after a leading bit so that all later fields are unaligned.</summary>
    private sealed class Sample
    {
        public bool Flag = true;
        public byte Byte = 0xA5;
        public short Short = -12345;
        public ushort UShort = 54321;
        public int Int = -123456789;
        public uint UInt = 0xDEADBEEF;
        public long Long = long.MinValue + 12345;
        public ulong ULong = 0x0123456789ABCDEF;
        public Fixed Fixed = Fixed.FromRaw(-987654321012);
        public FixedVector2 Vector2 = new(Fixed.FromRaw(1), Fixed.FromRaw(-2));
        public FixedVector3 Vector3 = new(3, -4, Fixed.Half);
        public FixedQuaternion Rotation = FixedQuaternion.RotationZ(33);
        public RngSession Rng = new(77);
        public string? Name = "Ælfrida 北 🏰";
        public string? Missing;
        public string? Empty = "";
        public float Rating = -1234.5625f;
        public byte[]? Bytes = [1, 2, 3, 255];
        public byte[]? NoBytes;
        public int[]? Numbers = [5, -6, int.MaxValue];
        public string?[]? Names = ["a", null, ""];
        public long[]? NoNumbers;

        /// <summary>
        /// Writer and reader must make the same calls in the same order, which sharing this routine
        /// ensures; moving a line changes the layout for both.
        /// </summary>
        public void Serialize(BitStream stream)
        {
            stream.Serialize(ref Flag);
            stream.Serialize(ref Byte);
            stream.Serialize(ref Short);
            stream.Serialize(ref UShort);
            stream.Serialize(ref Int);
            stream.Serialize(ref UInt);
            stream.Serialize(ref Long);
            stream.Serialize(ref ULong);
            stream.Serialize(ref Fixed);
            stream.Serialize(ref Vector2);
            stream.Serialize(ref Vector3);
            stream.Serialize(ref Rotation);
            stream.Serialize(ref Rng);
            stream.Serialize(ref Name);
            stream.Serialize(ref Missing);
            stream.Serialize(ref Empty);
            stream.SerializeFloatBits(ref Rating);
            stream.Serialize(ref Bytes);
            stream.Serialize(ref NoBytes);
            // 32 is the least number of bits an element takes. A count is checked with it against
            // the bits left before the array is allocated.
            stream.SerializeArray(ref Numbers, 32, static (BitStream s, ref int n) => s.Serialize(ref n));
            // A null string takes a single bit, so 1 is the most that can be demanded per element.
            stream.SerializeArray(ref Names, 1, static (BitStream s, ref string? n) => s.Serialize(ref n));
            stream.SerializeArray(ref NoNumbers, 64, static (BitStream s, ref long n) => s.Serialize(ref n));
        }
    }

    private static byte[] Written(Action<BitStream> write)
    {
        // ToArray rounds up to whole bytes and leaves the unused high bits of the last one at
        // zero.
        var stream = new BitStream();
        write(stream);
        return stream.ToArray();
    }

    [Fact]
    public void One_routine_writes_and_reads_every_primitive()
    {
        var original = new Sample();
        byte[] bytes = Written(original.Serialize);

        // Each field starts at something other than the value expected after the read, such as
        // text in Missing, so a field the reader skips fails its comparison.
        var copy = new Sample
        {
            Flag = false, Byte = 0, Short = 0, UShort = 0, Int = 0, UInt = 0, Long = 0, ULong = 0,
            Fixed = default, Vector2 = default, Vector3 = default, Rotation = default, Rng = default,
            Name = null, Missing = "x", Empty = null, Rating = 0, Bytes = null, NoBytes = null,
            Numbers = null, Names = null, NoNumbers = null,
        };
        var reader = new BitStream(bytes);
        copy.Serialize(reader);

        Assert.Equal(original.Flag, copy.Flag);
        Assert.Equal(original.Byte, copy.Byte);
        Assert.Equal(original.Short, copy.Short);
        Assert.Equal(original.UShort, copy.UShort);
        Assert.Equal(original.Int, copy.Int);
        Assert.Equal(original.UInt, copy.UInt);
        Assert.Equal(original.Long, copy.Long);
        Assert.Equal(original.ULong, copy.ULong);
        Assert.Equal(original.Fixed, copy.Fixed);
        Assert.Equal(original.Vector2, copy.Vector2);
        Assert.Equal(original.Vector3, copy.Vector3);
        Assert.Equal(original.Rotation, copy.Rotation);
        Assert.Equal(original.Rng, copy.Rng);
        Assert.Equal(original.Name, copy.Name);
        Assert.Null(copy.Missing);
        Assert.Equal("", copy.Empty);
        Assert.Equal(BitConverter.SingleToInt32Bits(original.Rating), BitConverter.SingleToInt32Bits(copy.Rating));
        Assert.Equal(original.Bytes, copy.Bytes);
        Assert.Equal(Array.Empty<byte>(), copy.NoBytes); // null travels as empty
        Assert.Equal(original.Numbers, copy.Numbers);
        Assert.Equal(original.Names, copy.Names);
        Assert.Equal(Array.Empty<long>(), copy.NoNumbers);
        // Fewer than 8 bits may remain, the padding of the last byte; more would mean the reader
        // consumed less than was written.
        Assert.True(reader.BitsLeft < 8);
    }

    [Fact]
    public void Bits_pack_least_significant_first_and_wide_values_go_low_half_first()
    {
        Assert.Equal(
            new byte[] { 0x0B, 0xF1, 0x00 },
            Written(s =>
            {
                // The bool fills bit 0 and 0b101 bits 1 to 3, giving the low nibble 0xB. Of the 12
                // bits 0xF10, the lowest nibble 0 completes the byte 0x0B, and 0xF1 is the next
                // byte. The last bool is bit 16 and opens a third byte.
                s.WriteBool(true);
                s.WriteBits(0b101, 3);
                s.WriteBits(0xF10, 12);
                s.WriteBool(false);
            }));
        Assert.Equal(new byte[] { 0x88, 0x77, 0x66, 0x55, 0x44, 0x33, 0x22, 0x11 }, Written(s => s.WriteULong(0x1122334455667788)));
        // Low 32 bits, then high 32 bits, even when the value straddles bytes.
        Assert.Equal(
            new byte[] { 0x11, 0x00, 0x00, 0x00, 0x44, 0x00, 0x00, 0x00, 0x00 },
            Written(s =>
            {
                // After one set bit, the low half 8 shifts to 0x10 and joins it as 0x11. The high
                // half 0x22 starts at bit 33 and appears as 0x44 in byte 4. The total of 65 bits
                // takes 9 bytes.
                s.WriteBits(1, 1);
                s.WriteULong(0x0000_0022_0000_0008);
            }));
    }

    [Fact]
    public void String_is_a_null_bit_a_16_bit_utf8_length_and_the_bytes()
    {
        // bit 0: not null; bits 1-16: length 1; bits 17-24: 'A'.
        Assert.Equal(new byte[] { 0x02, 0x00, 0x82, 0x00 }, Written(s => s.WriteString("A")));
        Assert.Equal(new byte[] { 0x01 }, Written(s => s.WriteString(null)));
        byte[] utf8 = Written(s => s.WriteString("é"));
        Assert.Equal(5, utf8.Length); // 1 + 16 + 16 bits
        Assert.Equal("é", new BitStream(utf8).ReadString());
    }

    [Fact]
    public void String_longer_than_65535_utf8_bytes_cannot_be_written()
    {
        var stream = new BitStream();
        // The limit counts UTF-8 bytes and not characters: 65535 times 'x' just fits, while 32768
        // times 'é' at two bytes each makes 65536.
        stream.WriteString(new string('x', 65535));
        Assert.Throws<ArgumentException>(() => stream.WriteString(new string('é', 32768)));
    }

    [Fact]
    public void Arbitrary_widths_round_trip()
    {
        var random = new System.Random(3);
        // Widths run from 0 to 32. The upper bound of NextInt64 is exclusive, and 1L keeps the
        // shift in 64 bits, so width 32 covers the full range of uint; width 0 has only the value
        // 0.
        var fields = Enumerable.Range(0, 5000)
            .Select(_ => random.Next(0, 33))
            .Select(bits => (Bits: bits, Value: bits == 0 ? 0u : (uint)random.NextInt64(0, 1L << bits)))
            .ToArray();
        var writer = new BitStream(4);
        foreach (var (bits, value) in fields)
        {
            writer.WriteBits(value, bits);
        }
        Assert.Equal(fields.Sum(f => f.Bits), writer.Position);

        var reader = new BitStream(writer.ToArray());
        foreach (var (bits, value) in fields)
        {
            Assert.Equal(value, reader.ReadBits(bits));
        }
    }

    [Fact]
    public void WriteBits_keeps_only_the_requested_width()
    {
        byte[] bytes = Written(s =>
        {
            // Only the low three ones may reach the stream; if others leaked, they could show up
            // among the five zero bits written next.
            s.WriteBits(0xFFFF_FFFF, 3);
            s.WriteBits(0, 5);
        });
        Assert.Equal(new byte[] { 0x07 }, bytes);
    }

    [Fact]
    public void Every_truncation_of_a_valid_stream_is_refused_as_invalid_data()
    {
        byte[] bytes = Written(new Sample().Serialize);
        // Even one byte less must fail, since the last byte holds at least one written bit. The
        // reader gets the full array with a shorter length, so it must stop at that length.
        for (int length = 0; length < bytes.Length; length++)
        {
            var reader = new BitStream(bytes, length);
            var error = Assert.Throws<InvalidDataException>(() => new Sample().Serialize(reader));
            Assert.Contains("bit", error.Message, StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>
    /// Each row is the raw bytes and the word its error must contain. The byte array row claims 9
    /// bytes with only 8 left; the string row has a clear null bit and a length of 40000 with under
    /// 5 bytes behind it.
    /// </summary>
    public static TheoryData<byte[], string> OversizedCounts() => new()
    {
        { Written(s => { s.WriteInt(1_000_000_000); s.WriteInt(1); }), "array" },
        { Written(s => { s.WriteInt(-1); s.WriteInt(1); }), "array" },
        // Ten ints in the 64 bits left: the count fits one bit each, not the 32 each int takes.
        { Written(s => { s.WriteInt(10); s.WriteLong(1); }), "array" },
        { Written(s => { s.WriteInt(9); s.WriteLong(1); }), "byte array" },
        { Written(s => { s.WriteBool(false); s.WriteUShort(40000); s.WriteInt(0); }), "string" },
    };

    [Theory]
    [MemberData(nameof(OversizedCounts))]
    public void Counts_larger_than_what_is_left_are_refused_before_allocating(byte[] bytes, string what)
    {
        Exception error = what switch
        {
            "array" => Assert.Throws<InvalidDataException>(() =>
            {
                int[]? array = null;
                new BitStream(bytes).SerializeArray(ref array, 32, static (BitStream s, ref int n) => s.Serialize(ref n));
            }),
            "byte array" => Assert.Throws<InvalidDataException>(() => new BitStream(bytes).ReadByteArray()),
            _ => Assert.Throws<InvalidDataException>(() => new BitStream(bytes).ReadString()),
        };
        Assert.Contains(what, error.Message);
    }

    [Fact]
    public void Reading_past_the_end_names_what_was_read()
    {
        var error = Assert.Throws<InvalidDataException>(() => new BitStream([1, 2]).ReadInt());
        Assert.Contains("int", error.Message);
        Assert.Contains("16 left", error.Message);
    }

    [Fact]
    public void Using_the_wrong_direction_is_an_error()
    {
        Assert.Throws<InvalidOperationException>(() => new BitStream().ReadInt());
        Assert.Throws<InvalidOperationException>(() => new BitStream([0]).WriteBool(true));
    }

    [Fact]
    public void Switching_to_reading_reads_what_was_written_and_reset_rewinds()
    {
        var stream = new BitStream(1);
        for (int i = 0; i < 10_000; i++)
        {
            stream.WriteInt(i * 7);
        }
        stream.WriteBool(true);
        // 10,000 ints of 32 bits and one bool make 320,001 bits, which round up to 40,001 bytes.
        Assert.Equal(320_001, stream.Position);
        Assert.Equal(40_001, stream.BytesUsed);

        // Changing the direction rewinds to bit 0 and makes the written bytes the ones to read.
        stream.Writing = false;
        Assert.Equal(0, stream.Position);
        Assert.Equal(40_001, stream.ToArray().Length);
        for (int i = 0; i < 10_000; i++)
        {
            Assert.Equal(i * 7, stream.ReadInt());
        }
        Assert.True(stream.ReadBool());

        stream.Reset();
        Assert.Equal(0, stream.ReadInt());

        // Writing starts again from an empty stream: the result equals that of a new one, so none
        // of the old ints show through.
        stream.Writing = true;
        stream.WriteString("again");
        Assert.Equal(Written(s => s.WriteString("again")), stream.ToArray());
    }

    [Fact]
    public void Read_buffer_can_be_swapped_and_honours_its_length()
    {
        var stream = new BitStream();
        // The array has four bytes but only two count, so ReadByte fails although 0x34 is there,
        // and the failed read leaves the position at 16.
        stream.SetReadBuffer([0xFF, 0xFF, 0x34, 0x12], 2);
        Assert.Equal(0xFFFF, stream.ReadUShort());
        Assert.Throws<InvalidDataException>(() => stream.ReadByte());
        Assert.Equal(16, stream.Position);
        Assert.Equal(0, stream.BitsLeft);
    }

    [Fact]
    public void Unaligned_strings_and_bytes_match_their_aligned_content()
    {
        const string text = "Grüße, 世界";
        var stream = new BitStream();
        // Three bits ahead, plus the null bit and the 16-bit length, put the string's bytes at bit
        // 20, halfway into a byte. WriteBytes adds no length, so the reader must know it.
        stream.WriteBits(5, 3);
        stream.WriteString(text);
        stream.WriteBytes(Encoding.UTF8.GetBytes(text));
        var reader = new BitStream(stream.ToArray());
        Assert.Equal(5u, reader.ReadBits(3));
        Assert.Equal(text, reader.ReadString());
        var raw = new byte[Encoding.UTF8.GetByteCount(text)];
        reader.ReadBytes(raw);
        Assert.Equal(text, Encoding.UTF8.GetString(raw));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 8)]
    [InlineData(5, 9)]
    [InlineData(7, 23)]
    [InlineData(4, 4500)]
    [InlineData(61, 7)]
    [InlineData(45, 15)]
    [InlineData(33, 100)]
    public void Unaligned_bulk_bytes_are_the_bits_of_bytewise_writes(int leadingBits, int length)
    {
        var bytes = new byte[length];
        new System.Random(length).NextBytes(bytes);
        var bulk = new BitStream();
        var bytewise = new BitStream();
        foreach (var stream in new[] { bulk, bytewise })
        {
            // The lead is split because a value is passed as a uint of 32 bits: 45 becomes 32 and
            // 13, while 7 becomes 7 and 0.
            stream.WriteBits(0x5A, int.Min(leadingBits, 32));
            stream.WriteBits(0x2C3, leadingBits - int.Min(leadingBits, 32));
        }
        bulk.WriteBytes(bytes);
        foreach (var b in bytes)
        {
            bytewise.WriteBits(b, 8);
        }
        foreach (var stream in new[] { bulk, bytewise })
        {
            // Two more bits show that the bulk write leaves the stream ready for an unaligned
            // write after it.
            stream.WriteBits(0x3, 2);
        }

        Assert.Equal(bytewise.Position, bulk.Position);
        Assert.Equal(bytewise.ToArray(), bulk.ToArray());
    }
}
