using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>A hit sound of a unit's attacks for targets of one tag.</summary>
[Serializable]
public sealed class HitAudioOverrideData
{
    public AssetRefTagSpec assetRefTagSpec;
    public AudioCue? audioCue;
}

/// <summary>Per-unit-template choices the effects and sound listeners read: own sounds, blood colours and blood effects.</summary>
public sealed class CustomEffectOverrides : Behaviour
{
    public AudioCue? spawnSound;
    public AudioCue? painSound;
    public AudioCue? deathSound;
    public bool showCustomBloodColor;
    public Color bloodColor = Color.red;
    public bool showCustomBonusColor;
    public Color bonusBloodColor = Color.black;
    /// <summary>In order: the first entry whose tag the hit unit carries gives the hit sound.</summary>
    public List<HitAudioOverrideData> hitAudioOverrides = [];
    public AssetRefVFXSpec assetRefBloodSprayVFX;
    public AssetRefVFXSpec assetRefBloodSplatVFX;
    public VFXSpecAsset? damagedEffectVFX;
    public VFXSpecAsset? bloodSplatVFX;
}
