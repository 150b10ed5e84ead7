using Vallorin.Engine;

namespace Vallorin.Audio;

/// <summary>Plays a cue when enabled (unless switched off) and on request, at its own position when spatial.</summary>
public sealed class PlayAudioCue : Behaviour
{
    public AudioCue? audioCue;
    public bool isSpatial;
    public bool playOnEnable = true;

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    public void Play()
    {
        if (audioCue is null) return;
        if (isSpatial) audioCue.Play(transform.position);
        else audioCue.Play();
    }
}
