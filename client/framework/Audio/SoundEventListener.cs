using System.Numerics;

namespace Vallorin.Audio;

/// <summary>Plays the middleware event named by each request raised on its channels.</summary>
public sealed class SoundEventListener : AudioListener
{
    public readonly AudioEventChannelList audioEventChannels;

    [NonSerialized] private bool _registered;

    public SoundEventListener() => audioEventChannels = new AudioEventChannelList(OnEventChannelsChanged);

    public override IEnumerable<AudioEventChannel> GetEventChannels() => audioEventChannels;

    protected override void Start()
    {
        foreach (var channel in audioEventChannels) channel.Register(OnAudioEventChannel);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (!_registered) return;
        foreach (var channel in audioEventChannels) channel.UnRegister(OnAudioEventChannel);
    }

    /// <summary>The mixer group, clip and volume of the request are not this player's business.</summary>
    public void OnAudioEventChannel(AudioEvent audioEvent)
    {
        if (string.IsNullOrEmpty(audioEvent.soundEvent)) return;
        Engine.Audio.Audio.PlayOneShot(audioEvent.soundEvent, audioEvent.isSpatial ? audioEvent.position : Vector3.Zero);
    }
}
