using Vallorin.Engine;

namespace Vallorin.Audio;

/// <summary>Plays each cue early on each of its trigger channels, so the cue sounds before ordinary listeners react.</summary>
public sealed class AudioCuePlayer : Behaviour
{
    public readonly List<AudioCue> sounds = [];

    [NonSerialized] private bool _registered;

    protected override void Start()
    {
        foreach (var cue in sounds)
            foreach (var trigger in cue.triggers) trigger.EarlyRegister(cue.Play);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        // Another player may have registered the same cue; only take out what this one added.
        if (!_registered) return;
        foreach (var cue in sounds)
            foreach (var trigger in cue.triggers) trigger.EarlyUnRegister(cue.Play);
    }
}
