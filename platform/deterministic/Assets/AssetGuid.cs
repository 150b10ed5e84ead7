using System.Globalization;

namespace Vallorin.Deterministic;

/// <summary>The 64-bit identity of an asset. 0 is no asset.</summary>
public readonly struct AssetGuid : IEquatable<AssetGuid>, IComparable<AssetGuid>
{
    /// <summary>GUIDs from this value up to <see cref="long.MaxValue"/> are handed out by a frame's dynamic database, never authored.</summary>
    public const long DynamicFlag = 1L << 62;

    public static readonly AssetGuid Invalid = default;

    public readonly long Value;

    public AssetGuid(long value) => Value = value;

    public bool IsValid => Value != 0;

    public bool IsDynamic => Value >= DynamicFlag;

    public bool Equals(AssetGuid other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is AssetGuid other && Equals(other);

    // Fold the high word in so that GUIDs differing only there still spread.
    public override int GetHashCode() => unchecked((int)Value ^ (int)(Value >> 32));

    public int CompareTo(AssetGuid other) => Value.CompareTo(other.Value);

    public override string ToString() => Value.ToString("X16", CultureInfo.InvariantCulture);

    /// <summary>Parses the decimal text form used in content files (signed, or unsigned above the signed range).</summary>
    public static bool TryParse(string? text, out AssetGuid guid)
    {
        guid = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var signed))
        {
            guid = new AssetGuid(signed);
            return true;
        }
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var unsigned))
        {
            guid = new AssetGuid(unchecked((long)unsigned));
            return true;
        }
        return false;
    }

    public static bool operator ==(AssetGuid left, AssetGuid right) => left.Value == right.Value;

    public static bool operator !=(AssetGuid left, AssetGuid right) => left.Value != right.Value;

    public static bool operator <(AssetGuid left, AssetGuid right) => left.Value < right.Value;

    public static bool operator >(AssetGuid left, AssetGuid right) => left.Value > right.Value;

    public static bool operator <=(AssetGuid left, AssetGuid right) => left.Value <= right.Value;

    public static bool operator >=(AssetGuid left, AssetGuid right) => left.Value >= right.Value;

    public static implicit operator AssetGuid(long value) => new(value);
}
