using Vallorin.Engine;

namespace Vallorin.Kestrune.ScriptableObjects.EventChannels;

/// <summary>A data asset that can be played, such as an audio cue; channels play theirs after their listeners.</summary>
public abstract class Playable : ScriptableObject
{
    public abstract void Play();
}
