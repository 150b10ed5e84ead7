using System.Numerics;

namespace Vallorin.Engine.Cameras;

/// <summary>
/// Sends camera shakes. Each is a damped oscillation along its velocity: amplitude |velocity| × <see cref="amplitudeGain"/>,
/// <see cref="frequency"/> cycles a second, falling by e every <see cref="decayTime"/> seconds, over at most
/// <see cref="duration"/> seconds of unscaled time. Overlapping shakes add.
/// </summary>
public sealed class ImpulseSource : Behaviour
{
    public Vector3 defaultVelocity = new(0, -1, 0);
    /// <summary>World units of displacement per unit of velocity.</summary>
    public float amplitudeGain = 0.1f;
    public float frequency = 8;
    public float decayTime = 0.2f;
    public float duration = 1;

    public void GenerateImpulse(float strength = 1) => GenerateImpulseWithVelocity(defaultVelocity * strength);

    public void GenerateImpulseWithVelocity(Vector3 velocity)
    {
        var engine = gameObject.engine;
        CameraSystem.Of(engine).AddImpulse(new Impulse(velocity * amplitudeGain, frequency, Math.Max(decayTime, 1e-4f), duration, engine.Time.UnscaledTime));
    }
}

/// <summary>On the brain's camera: lets shakes move the real camera, by <see cref="gain"/> times their offset.</summary>
public sealed class ImpulseListener : Behaviour
{
    public float gain = 1;
}

internal readonly record struct Impulse(Vector3 Amplitude, float Frequency, float DecayTime, float Duration, double Start)
{
    public bool IsOver(double now) => now - Start > Duration;

    public Vector3 OffsetAt(double now)
    {
        var t = (float)(now - Start);
        if (t < 0 || t > Duration) return Vector3.Zero;
        return Amplitude * (MathF.Sin(MathF.Tau * Frequency * t) * MathF.Exp(-t / DecayTime));
    }
}
