using System.Numerics;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Audio;

/// <summary>
/// A playable sound: a middleware event path and the channel to raise it on, plus the channels that trigger it
/// (through <see cref="AudioCuePlayer"/>). A cue without a channel plays nothing.
/// </summary>
public sealed class AudioCue : Playable
{
    private readonly List<VoidEventChannel> _triggers = [];

    public string soundEvent = "";

    public AudioEventChannel? playAudioEventChannel;

    /// <summary>Each channel at most once, as authored data keeps it.</summary>
    public IReadOnlyList<VoidEventChannel> triggers => _triggers;

    public void AddTrigger(VoidEventChannel channel)
    {
        if (!_triggers.Contains(channel)) _triggers.Add(channel);
    }

    public override void Play() => Raise(CreateAudioEvent());

    public void Play(Vector3 position) => Raise(CreateAudioEvent(position));

    private void Raise(AudioEvent audioEvent)
    {
        if (playAudioEventChannel is null)
        {
            Debug.LogWarning($"Audio cue '{name}' has no channel to play on");
            return;
        }
        playAudioEventChannel.Raise(audioEvent);
    }

    public AudioEvent CreateAudioEvent() => new()
    {
        soundEvent = soundEvent,
        isSpatial = false,
        audioMixerGroup = playAudioEventChannel?.audioMixerGroup,
    };

    public AudioEvent CreateAudioEvent(Vector3 position) => new()
    {
        soundEvent = soundEvent,
        position = position,
        isSpatial = true,
        audioMixerGroup = playAudioEventChannel?.audioMixerGroup,
    };

    public bool IsSoundEvent() => !string.IsNullOrEmpty(soundEvent);
}
