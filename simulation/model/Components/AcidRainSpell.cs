using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A live acid-rain spell entity.</summary>
[Component]
public partial struct AcidRainSpell
{
    /// <summary>Frames since it was cast.</summary>
    public int FramesAliveFor;

    /// <summary>The spell.</summary>
    public AssetRefAcidRainSpellSpec AcidRainSpellSpec;

    /// <summary>Current width of the rain.</summary>
    public Fixed EffectWidth;
}
