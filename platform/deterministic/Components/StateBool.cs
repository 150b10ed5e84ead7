namespace Vallorin.Deterministic;

/// <summary>A boolean stored as a 32-bit integer inside simulation state (1 true, 0 false).</summary>
public readonly struct StateBool : IEquatable<StateBool>
{
    private readonly int _value;

    private StateBool(int value) => _value = value;

    public static StateBool True => new(1);

    public static StateBool False => default;

    /// <summary>Any non-zero stored value reads as true; it is kept as stored so that state round-trips exactly.</summary>
    public static StateBool FromStoredValue(int value) => new(value);

    public int StoredValue => _value;

    public static implicit operator bool(StateBool value) => value._value != 0;

    public static implicit operator StateBool(bool value) => new(value ? 1 : 0);

    public bool Equals(StateBool other) => (_value != 0) == (other._value != 0);

    public override bool Equals(object? obj) => obj is StateBool other && Equals(other);

    public override int GetHashCode() => _value;

    public static bool operator ==(StateBool a, StateBool b) => a.Equals(b);

    public static bool operator !=(StateBool a, StateBool b) => !a.Equals(b);

    public override string ToString() => _value != 0 ? "true" : "false";
}
