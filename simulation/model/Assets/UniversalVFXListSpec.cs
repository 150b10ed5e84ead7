using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The effects the client shows for common happenings.</summary>
public class UniversalVFXListSpec : AssetObject
{
    /// <summary>Gold mined.</summary>
    public AssetRefVFXSpec GoldMined;

    /// <summary>Mana mined.</summary>
    public AssetRefVFXSpec ManaMined;

    /// <summary>Blood on hits.</summary>
    public AssetRefVFXSpec BloodSpray;

    /// <summary>A statue destroyed.</summary>
    public AssetRefVFXSpec StatueRubble;

    /// <summary>A parry.</summary>
    public AssetRefVFXSpec Parry;

    /// <summary>Slowed.</summary>
    public AssetRefVFXSpec Slowed;

    /// <summary>Burned.</summary>
    public AssetRefVFXSpec Burned;

    /// <summary>Poisoned.</summary>
    public AssetRefVFXSpec Poisoned;

    /// <summary>Cured.</summary>
    public AssetRefVFXSpec Cured;

    /// <summary>Electrified.</summary>
    public AssetRefVFXSpec Charged;

    /// <summary>A unit commanded.</summary>
    public AssetRefVFXSpec Commanded;
}
