/*
 * Stateless helpers for clamping, interpolation, comparison and damped motion. SmoothDamp is the
 * exception to plain input and output: its caller must keep the velocity between calls and pass it
 * back for the same moving value.
 */
using System.Numerics;

namespace Vallorin.Engine;

/// <summary>Float helpers for presentation code (never for the simulation).</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1.401298E-45f;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Also works for a descending range: from 10 to 0, the value 2.5 gives 0.75. An empty range
    /// gives 0 instead of dividing by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0 : Clamp01((v - a) / (b - a));
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Clamp01(t));
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));
    /// <summary>
    /// The tolerance grows with the larger magnitude, about 0.001 at 1000. The Epsilon term keeps
    /// it above zero, without which 0 and 0 would fail the strict comparison.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8);
    /// <summary>
    /// Lands exactly on the target once it is within reach, so repeated calls don't oscillate
    /// around it.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// Floor, unlike %, keeps negative input in range: -30 with length 360 gives 330. The clamp
    /// catches rounding at the ends.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0, length);

    /// <summary>Critically damped spring towards <paramref name="target"/>; updates <paramref name="velocity"/>.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // The lower bound keeps omega finite when the smoothing time is zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        var maxChange = maxSpeed * smoothTime;
        // Limits speed by pretending the target is nearer; originalTo keeps the real one for the
        // overshoot test.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the output has reached or passed the target from the side where current
        // started; it is then pinned there.
        if (originalTo - current > 0 == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>Smooth 2D gradient noise in 0..1.</summary>
    public static float PerlinNoise(float x, float y) => PerlinNoiseGenerator.Sample(x, y);
}
