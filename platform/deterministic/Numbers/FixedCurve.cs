namespace Vallorin.Deterministic;

/// <summary>
/// A fixed-point curve over authored keys in ascending time: linear between neighbouring keys,
/// clamped to the first and last value outside them. No keys evaluate to 0.
/// </summary>
public sealed class FixedCurve
{
    public FixedCurve()
    {
    }

    public FixedCurve(params FixedCurveKey[] keys) => Keys = keys;

    public FixedCurveKey[] Keys { get; set; } = [];

    public Fixed Evaluate(Fixed time)
    {
        FixedCurveKey[] keys = Keys;
        if (keys.Length == 0)
        {
            return Fixed.Zero;
        }
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        // The last key at or before the time; keys[0].Time < time < keys[^1].Time holds here.
        int low = 0, high = keys.Length - 1;
        while (high - low > 1)
        {
            int mid = (low + high) >>> 1;
            if (keys[mid].Time <= time)
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }
        FixedCurveKey from = keys[low], to = keys[high];
        Fixed span = to.Time - from.Time;
        return span.RawValue == 0 ? to.Value : FixedMath.Lerp(from.Value, to.Value, (time - from.Time) / span);
    }
}
