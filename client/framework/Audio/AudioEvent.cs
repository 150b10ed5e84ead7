using System.Numerics;

namespace Vallorin.Audio;

/// <summary>One sound request, built per request and dropped after its raise.</summary>
public sealed class AudioEvent
{
    /// <summary>The middleware event path; empty or null means none.</summary>
    public string? fmodEvent;

    public float volume;

    public Vector3 position;

    public bool isSpatial;
}
