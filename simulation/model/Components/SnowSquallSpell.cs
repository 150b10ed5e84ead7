using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A live snow-squall spell entity.</summary>
[Component]
public partial struct SnowSquallSpell
{
    /// <summary>Frames since it was cast.</summary>
    public int FramesAliveFor;

    /// <summary>Sound at its end.</summary>
    public AssetRefSFXSpec EndSFX;

    /// <summary>The spell.</summary>
    public AssetRefSnowSquallSpellSpec SnowSquallSpellRef;

    /// <summary>Current width of the squall.</summary>
    public Fixed EffectWidth;
}
