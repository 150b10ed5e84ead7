using System.Numerics;

namespace Vallorin.Engine;

/// <summary>The space a particle system's live particles are kept in.</summary>
public enum ParticleSystemSimulationSpace { Local, World, Custom }

/// <summary>What <see cref="ParticleSystem.Stop"/> does with the particles already alive.</summary>
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>What a system does to its object once it has stopped and its last particle is gone.</summary>
public enum ParticleSystemStopAction { None, Disable, Destroy }

/// <summary>How a start colour is chosen: one colour, or a random blend between two.</summary>
public enum ParticleColorMode { Color, TwoColors }

/// <summary>How each particle is drawn.</summary>
public enum ParticleRenderMode { Circle, Square }

/// <summary>A start colour: constant, or picked between <see cref="colorMin"/> and <see cref="colorMax"/> per particle.</summary>
public struct ParticleColor
{
    public ParticleColorMode mode;
    public Color color;
    public Color colorMin;
    public Color colorMax;

    public ParticleColor(Color color)
    {
        mode = ParticleColorMode.Color;
        this.color = color;
        colorMin = color;
        colorMax = color;
    }

    public ParticleColor(Color min, Color max)
    {
        mode = ParticleColorMode.TwoColors;
        color = max;
        colorMin = min;
        colorMax = max;
    }

    public static implicit operator ParticleColor(Color color) => new(color);

    /// <summary>The same mode with new ends of the range; a constant colour stays constant.</summary>
    public readonly ParticleColor WithRange(Color min, Color max) => this with { colorMin = min, colorMax = max };

    public readonly Color Pick(float t) => mode == ParticleColorMode.TwoColors ? Color.Lerp(colorMin, colorMax, t) : color;
}

/// <summary>A value drawn per particle, uniformly between <see cref="min"/> and <see cref="max"/>.</summary>
public struct ParticleRange(float min, float max)
{
    public float min = min;
    public float max = max;

    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    public readonly float Pick(float t) => min + (max - min) * t;
}

/// <summary>A count of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst(float time, int count)
{
    public float time = time;
    public int count = count;
}

/// <summary>One live particle, in its system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color startColor;
    /// <summary>Degrees about the view axis.</summary>
    public float rotation;
    public float angularVelocity;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => startLifetime <= 0 ? 1 : Math.Clamp(1 - remainingLifetime / startLifetime, 0, 1);
}

/// <summary>A particle that reached a system's collision plane this frame.</summary>
public readonly record struct ParticleCollisionEvent(Vector3 intersection, Vector3 velocity, GameObject? other);
