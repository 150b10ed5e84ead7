/*
 * Stores keys sorted by time and interpolates between the two that surround the requested time.
 * The constructor and AddKey do the sorting, and Evaluate relies on it, so code that assigns the
 * keys array directly must keep it in time order.
 */
namespace Vallorin.Engine;

/// <summary>A key of a curve: time, value and the slopes into and out of it.</summary>
[Serializable]
public struct Keyframe(float time, float value, float inTangent = 0, float outTangent = 0)
{
    public float time = time;
    public float value = value;
    public float inTangent = inTangent;
    public float outTangent = outTangent;
}

/// <summary>A curve through keys with cubic Hermite segments; before the first key and after the last it holds their values.</summary>
[Serializable]
public sealed class AnimationCurve
{
    public Keyframe[] keys = [];

    public AnimationCurve() { }

    /// <summary>
    /// Sorts into a new array, so the caller's stays untouched; keys with equal times keep their
    /// given order.
    /// </summary>
    public AnimationCurve(params Keyframe[] keys) => this.keys = [.. keys.OrderBy(k => k.time)];

    public int length => keys.Length;

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Two keys at the same time would divide by zero, so they get a flat slope.
        var slope = timeEnd == timeStart ? 0 : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    /// <summary>
    /// The tangents default to 0, which makes the curve leave and arrive flat: from 0 to 10 over
    /// one second, time 0.25 gives 1.5625 rather than 2.5.
    /// </summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public void AddKey(float time, float value) => keys = [.. keys.Append(new Keyframe(time, value)).OrderBy(k => k.time)];

    public float Evaluate(float time)
    {
        if (keys.Length == 0) return 0;
        if (time <= keys[0].time) return keys[0].value;
        if (time >= keys[^1].time) return keys[^1].value;
        // The search can't run past the end, because the check above has ensured that the last key
        // lies after the time.
        var i = 1;
        while (keys[i].time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.time - a.time;
        if (span <= 0) return b.value;
        var t = (time - a.time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        // Tangents are slopes per unit of time, while t runs 0..1 over the segment, hence the
        // factor span.
        return (2 * t3 - 3 * t2 + 1) * a.value + (t3 - 2 * t2 + t) * span * a.outTangent + (-2 * t3 + 3 * t2) * b.value + (t3 - t2) * span * b.inTangent;
    }
}
