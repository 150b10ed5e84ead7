/*
 * Turns a stored path into a request that SoundEventListener plays at the origin, or skips when
 * empty.
 */
namespace Vallorin.Audio;

/// <summary>A configured middleware event path.</summary>
[Serializable]
public sealed class SoundEvent(string eventRef = "")
{
    public string eventRef = eventRef;

    public AudioEvent CreateAudioEvent() => new() { soundEvent = eventRef, isSpatial = false };
}
