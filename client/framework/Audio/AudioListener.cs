using Vallorin.Engine;

namespace Vallorin.Audio;

/// <summary>A player component that offers the audio channels it plays.</summary>
public abstract class AudioListener : Behaviour
{
    public abstract IEnumerable<AudioEventChannel> GetEventChannels();

    /// <summary>The first channel of that type among the active listeners of the loaded scenes, in listing order; null when none offers one.</summary>
    public static AudioEventChannel? GetChannelOfType(AudioEventChannelType type)
    {
        foreach (var listener in FindObjectsOfType<AudioListener>())
            foreach (var channel in listener.GetEventChannels())
                if (channel.type == type) return channel;
        return null;
    }
}
