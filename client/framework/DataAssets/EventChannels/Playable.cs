using Vallorin.Engine;

namespace Vallorin.Framework.DataAssets.EventChannels;

/// <summary>A data asset that can be played, such as an audio cue; channels play theirs after their listeners.</summary>
public abstract class Playable : DataAsset
{
    public abstract void Play();
}
