/*
 * Holds a time and the curve's value there; equality and hash code both use just these two fields,
 * so equal keys hash alike.
 */
namespace Vallorin.Deterministic;

/// <summary>One authored point of a <see cref="FixedCurve"/>.</summary>
public struct FixedCurveKey : IEquatable<FixedCurveKey>
{
    /// <summary>
    /// FixedCurve.Evaluate binary-searches on this, so a key array must be in ascending time order.
    /// </summary>
    public Fixed Time;
    public Fixed Value;

    public FixedCurveKey(Fixed time, Fixed value)
    {
        Time = time;
        Value = value;
    }

    public readonly bool Equals(FixedCurveKey other) => Time == other.Time && Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is FixedCurveKey other && Equals(other);

    public override readonly int GetHashCode() => HashCodeUtils.Combine(Time.GetHashCode(), Value.GetHashCode());

    public static bool operator ==(FixedCurveKey a, FixedCurveKey b) => a.Equals(b);

    public static bool operator !=(FixedCurveKey a, FixedCurveKey b) => !a.Equals(b);
}
