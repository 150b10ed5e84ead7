using Vallorin.Engine;

namespace Vallorin.Audio;

/// <summary>Plays a cue every time its object is enabled.</summary>
public sealed class TriggerAudioOnEnable : Behaviour
{
    public AudioCue? audioCue;
    public bool isSpatial;

    protected override void OnEnable()
    {
        if (audioCue is null) return;
        if (isSpatial) audioCue.Play(transform.position);
        else audioCue.Play();
    }
}
