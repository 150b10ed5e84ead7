using System.Numerics;
using Vallorin.Engine;

namespace Vallorin.Presentation;

/// <summary>A shake that any event can kick.</summary>
public interface Trauma
{
    void AddTrauma(float amount);
}

/// <summary>
/// A noisy shake of position and tilt that fades: trauma (capped at 1) falls by <see cref="decayRate"/> a second,
/// and the shake grows with its square. A negative trauma freezes the shake until kicks bring it back to 0 or more.
/// </summary>
public sealed class NoiseTrauma : Behaviour, Trauma
{
    public float maxXOffset = 0.05f;
    public float maxYOffset = 0.05f;
    public float maxZAngleOffset = 2;
    public float decayRate = 2;
    [NonSerialized] private float _currentTrauma;

    public float CurrentTrauma => _currentTrauma;

    public void AddTrauma(float amount) => _currentTrauma = MathF.Min(1, _currentTrauma + amount);

    public void DebugAddTrauma() => AddTrauma(EngineRandom.value);

    protected override void Update()
    {
        if (_currentTrauma < 0) return;
        _currentTrauma = MathF.Max(0, _currentTrauma - decayRate * Time.deltaTime);
        var s = _currentTrauma * _currentTrauma;
        var t = Time.time;
        transform.localPosition = new Vector3(maxXOffset * P(t, 0) * s, maxYOffset * P(t, 0.5f) * s, 0);
        transform.localEulerAngles = new Vector3(0, 0, maxZAngleOffset * P(t, 0.75f) * s);
    }

    private static float P(float x, float y) => 2 * Mathf.PerlinNoise(x, y) - 1;
}

/// <summary>A tilt that springs back: each kick pushes it (the sign gives the side), clamped to ±1, and it eases home every fixed step.</summary>
public sealed class RotationalSpringTrauma : Behaviour, Trauma
{
    public float springK = 8;
    public float maxAngle = 10;
    [NonSerialized] private float _x;

    public float X => _x;

    public void AddTrauma(float amount) => _x = Math.Clamp(_x + amount, -1, 1);

    protected override void FixedUpdate()
    {
        _x -= _x * springK * Time.fixedDeltaTime;
        transform.localEulerAngles = new Vector3(0, 0, _x * maxAngle);
    }
}
