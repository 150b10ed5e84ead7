using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>A hit sound of a unit's attacks for targets carrying one tag.</summary>
[Serializable]
public sealed class HitAudioOverrideData
{
    public AssetRefTagSpec assetRefTagSpec;
    public AudioCue? audioCue;
}

/// <summary>
/// Per-unit-template choices of effects and sounds, on the unit's visual object. This half holds the sounds the
/// match sound listeners read; the effect choices live beside it.
/// </summary>
public sealed partial class CustomEffectOverrides : Behaviour
{
    public AudioCue? spawnSound;
    public AudioCue? painSound;
    public AudioCue? deathSound;

    /// <summary>In order: the first entry whose tag the hit unit carries gives the hit sound.</summary>
    public readonly List<HitAudioOverrideData> hitAudioOverrides = [];
}
