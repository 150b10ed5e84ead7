namespace Vallorin.Fuzz;

/// <summary>
/// Seeded mutations of a valid input: bit flips, byte sets to edge values, truncation, splices with another
/// input, and bumps of what may be a count or length field. One seed always gives the same inputs.
/// </summary>
public sealed class Mutator(int seed)
{
    private static readonly byte[] EdgeBytes = [0x00, 0x01, 0x7F, 0x80, 0xFF, (byte)'"', (byte)'{', (byte)'}', (byte)'[', (byte)',', (byte)'-', (byte)'9', (byte)'n'];
    private static readonly int[] EdgeCounts = [0, 1, -1, 2, 255, 256, 65535, 65536, int.MaxValue, int.MinValue, 1 << 20, 1 << 28];

    private readonly Random _random = new(seed);

    public byte[] Mutate(byte[] input, IReadOnlyList<byte[]> others)
    {
        var data = (byte[])input.Clone();
        var edits = 1 + _random.Next(4);
        for (var i = 0; i < edits; i++)
        {
            data = _random.Next(6) switch
            {
                0 => FlipBit(data),
                1 => SetByte(data),
                2 => Truncate(data),
                3 => Splice(data, others[_random.Next(others.Count)]),
                4 => BumpCount(data),
                _ => BumpDigits(data),
            };
        }
        return data;
    }

    private byte[] FlipBit(byte[] data)
    {
        if (data.Length > 0)
        {
            data[_random.Next(data.Length)] ^= (byte)(1 << _random.Next(8));
        }
        return data;
    }

    private byte[] SetByte(byte[] data)
    {
        if (data.Length > 0)
        {
            data[_random.Next(data.Length)] = EdgeBytes[_random.Next(EdgeBytes.Length)];
        }
        return data;
    }

    private byte[] Truncate(byte[] data) => data.Length == 0 ? data : data[.._random.Next(data.Length)];

    private byte[] Splice(byte[] data, byte[] other)
    {
        if (data.Length == 0 || other.Length == 0)
        {
            return data;
        }
        var cut = _random.Next(data.Length);
        var from = _random.Next(other.Length);
        var length = Math.Min(other.Length - from, 1 + _random.Next(64));
        return [.. data.AsSpan(0, cut), .. other.AsSpan(from, length), .. data.AsSpan(Math.Min(data.Length, cut + _random.Next(64)))];
    }

    // A little-endian 32-bit field set to an edge count, at any offset: binary readers keep their counts this way.
    private byte[] BumpCount(byte[] data)
    {
        if (data.Length < 4)
        {
            return data;
        }
        var at = _random.Next(data.Length - 3);
        var value = _random.Next(3) == 0 ? BitConverter.ToInt32(data, at) + _random.Next(-2, 3) : EdgeCounts[_random.Next(EdgeCounts.Length)];
        BitConverter.GetBytes(value).CopyTo(data, at);
        return data;
    }

    // A run of digits in text replaced by an edge number: text readers keep their counts and lengths this way.
    private byte[] BumpDigits(byte[] data)
    {
        var starts = new List<int>();
        for (var i = 0; i < data.Length; i++)
        {
            if (data[i] is >= (byte)'0' and <= (byte)'9' && (i == 0 || data[i - 1] is < (byte)'0' or > (byte)'9'))
            {
                starts.Add(i);
            }
        }
        if (starts.Count == 0)
        {
            return BumpCount(data);
        }
        var start = starts[_random.Next(starts.Count)];
        var end = start;
        while (end < data.Length && data[end] is >= (byte)'0' and <= (byte)'9')
        {
            end++;
        }
        var number = System.Text.Encoding.ASCII.GetBytes(EdgeCounts[_random.Next(EdgeCounts.Length)].ToString(System.Globalization.CultureInfo.InvariantCulture));
        return [.. data.AsSpan(0, start), .. number, .. data.AsSpan(end)];
    }
}
