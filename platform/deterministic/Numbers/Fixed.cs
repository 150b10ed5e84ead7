using System.Runtime.CompilerServices;

namespace Vallorin.Deterministic;

/// <summary>
/// A fixed-point number: a signed 64-bit raw value with 16 fraction bits (value = raw / 65536).
/// All arithmetic is integer-only, so results are bit-identical on every machine. Overflow wraps
/// like integer arithmetic.
/// </summary>
public readonly struct Fixed : IEquatable<Fixed>, IComparable<Fixed>
{
    public const int FractionBits = 16;
    public const long OneRaw = 1L << FractionBits;
    public const long HalfRaw = OneRaw >> 1;
    internal const long FractionMask = OneRaw - 1;

    public static readonly Fixed Zero = default;
    public static readonly Fixed One = new(OneRaw);
    public static readonly Fixed Half = new(HalfRaw);
    /// <summary>The smallest positive value, raw 1.</summary>
    public static readonly Fixed Epsilon = new(1);
    public static readonly Fixed MaxValue = new(long.MaxValue);
    public static readonly Fixed MinValue = new(long.MinValue);

    public readonly long RawValue;

    private Fixed(long raw) => RawValue = raw;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed FromRaw(long raw) => new(raw);

    /// <summary>A whole number as a <see cref="Fixed"/> (raw = value &lt;&lt; 16).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator Fixed(int value) => new((long)value << FractionBits);

    /// <summary>Floor toward negative infinity (raw &gt;&gt; 16).</summary>
    public int AsInt
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (int)(RawValue >> FractionBits);
    }

    /// <summary>Floor toward negative infinity, as a 64-bit integer.</summary>
    public long AsLong
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => RawValue >> FractionBits;
    }

    /// <summary>Truncation toward zero.</summary>
    public int TruncateToInt
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (int)(RawValue < 0 ? -(-RawValue >> FractionBits) : RawValue >> FractionBits);
    }

    /// <summary>Rounds halves up: raw &gt;&gt; 16, plus 1 when bit 15 is set (2.5 → 3, −2.5 → −2).</summary>
    public int RoundToInt
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (int)(RawValue >> FractionBits) + (int)((RawValue >> (FractionBits - 1)) & 1);
    }

    /// <summary>Ceiling: raw &gt;&gt; 16, plus 1 when any of the low 16 bits is set.</summary>
    public int CeilToInt
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (int)(RawValue >> FractionBits) + ((RawValue & FractionMask) != 0 ? 1 : 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed operator +(Fixed a, Fixed b) => new(a.RawValue + b.RawValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed operator -(Fixed a, Fixed b) => new(a.RawValue - b.RawValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed operator -(Fixed a) => new(-a.RawValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed operator +(Fixed a) => a;

    /// <summary>Raw product shifted right by 16 (rounds toward negative infinity).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed operator *(Fixed a, Fixed b)
    {
        long x = a.RawValue, y = b.RawValue;
        // Two 32-bit factors cannot overflow a 64-bit product; anything wider goes through 128 bits.
        if (x == (int)x && y == (int)y)
        {
            return new Fixed((x * y) >> FractionBits);
        }
        return new Fixed((long)(((Int128)x * y) >> FractionBits));
    }

    /// <summary>Exact product with a whole number (same result as converting it first).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed operator *(Fixed a, int b) => new(a.RawValue * b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed operator *(int a, Fixed b) => new(a * b.RawValue);

    /// <summary>(dividend raw &lt;&lt; 16) / divisor raw, truncated toward zero; a zero divisor gives 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed operator /(Fixed a, Fixed b)
    {
        long x = a.RawValue, y = b.RawValue;
        if (y == 0)
        {
            return Zero;
        }
        // |x| < 2^46 keeps x << 16 inside (−2^62, 2^62), so neither the shift nor a divisor of −1 overflows.
        if ((ulong)(x + (1L << 46)) < (1UL << 47))
        {
            return new Fixed((x << FractionBits) / y);
        }
        return new Fixed((long)(((Int128)x << FractionBits) / y));
    }

    /// <summary>Quotient by a whole number, truncated toward zero (same result as converting it first); 0 gives 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed operator /(Fixed a, int b) => b switch
    {
        0 => Zero,
        -1 => new Fixed(-a.RawValue),
        _ => new Fixed(a.RawValue / b),
    };

    /// <summary>Remainder of the raw values with the sign of the dividend; a zero divisor gives 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed operator %(Fixed a, Fixed b)
    {
        long y = b.RawValue;
        return y is 0 or -1 ? Zero : new Fixed(a.RawValue % y);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(Fixed a, Fixed b) => a.RawValue == b.RawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(Fixed a, Fixed b) => a.RawValue != b.RawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator <(Fixed a, Fixed b) => a.RawValue < b.RawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator >(Fixed a, Fixed b) => a.RawValue > b.RawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator <=(Fixed a, Fixed b) => a.RawValue <= b.RawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator >=(Fixed a, Fixed b) => a.RawValue >= b.RawValue;

    public bool Equals(Fixed other) => RawValue == other.RawValue;

    public override bool Equals(object? obj) => obj is Fixed other && RawValue == other.RawValue;

    public int CompareTo(Fixed other) => RawValue.CompareTo(other.RawValue);

    /// <summary>The low 32 bits XOR the high 32 bits of the raw value.</summary>
    public override int GetHashCode() => (int)RawValue ^ (int)(RawValue >> 32);

    /// <summary>
    /// Parses authored decimal text ("-12.375", "+0.1", ".5") digit by digit into the nearest raw
    /// value; an exact tie between two raw values rounds away from zero. No exponent, no whitespace.
    /// </summary>
    public static Fixed Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Parse(text.AsSpan());
    }

    public static Fixed Parse(ReadOnlySpan<char> text) =>
        FixedText.TryParse(text, out var value)
            ? value
            : throw new FormatException($"'{text}' is not a fixed-point decimal number in range.");

    public static bool TryParse(string? text, out Fixed value)
    {
        if (text is null)
        {
            value = Zero;
            return false;
        }
        return FixedText.TryParse(text.AsSpan(), out value);
    }

    public static bool TryParse(ReadOnlySpan<char> text, out Fixed value) => FixedText.TryParse(text, out value);

    /// <summary>
    /// Invariant decimal text: the shortest decimal that <see cref="Parse(string)"/> reads back to
    /// this exact raw value (raw 6554 prints "0.1").
    /// </summary>
    public override string ToString() => FixedText.Format(RawValue);

    /// <summary>Client drawing only. Simulation code must never call this.</summary>
    public float ToFloat() => RawValue / 65536f;

    /// <summary>Client drawing only. Simulation code must never call this.</summary>
    public double ToDouble() => RawValue / 65536d;
}
