using System.Numerics;
using Vallorin.Engine.Audio;

namespace Vallorin.Audio;

/// <summary>One sound request, built per request and dropped after its raise.</summary>
public sealed class AudioEvent
{
    /// <summary>The middleware event path; empty or null means none.</summary>
    public string? soundEvent;

    /// <summary>A clip for the engine player; null means none.</summary>
    public AudioClip? audioClip;

    /// <summary>Playback volume of the clip, 0 to 1.</summary>
    public float volume;

    public Vector3 position;

    public bool isSpatial;

    /// <summary>Output group for the engine player; cues copy it from their channel.</summary>
    public AudioMixerGroup? audioMixerGroup;
}
