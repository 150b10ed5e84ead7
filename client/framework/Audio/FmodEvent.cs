/*
 * Turns a stored path into a new non-spatial request per call, carried in fmodEvent.
 */
namespace Vallorin.Audio;

/// <summary>A configured middleware event path.</summary>
[Serializable]
public sealed class FmodEvent(string eventRef = "")
{
    public string eventRef = eventRef;

    public AudioEvent CreateAudioEvent() => new() { fmodEvent = eventRef, isSpatial = false };
}
