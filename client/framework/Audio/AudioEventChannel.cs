using Vallorin.Engine.Audio;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Audio;

/// <summary>The channel on which sound requests of one kind are raised; players listen on it.</summary>
public sealed class AudioEventChannel : AbstractEventChannel<AudioEvent>
{
    public AudioEventChannelType type;

    public AudioMixerGroup? audioMixerGroup;
}
