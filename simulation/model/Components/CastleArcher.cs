using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>An archer standing on a statue.</summary>
[Component]
public partial struct CastleArcher
{
    /// <summary>Shown on the statue.</summary>
    public StateBool IsDeployed;

    /// <summary>Height offset when deployed.</summary>
    public Fixed DeployedOffset;

    /// <summary>Height offset when hidden.</summary>
    public Fixed HiddenOffset;
}
