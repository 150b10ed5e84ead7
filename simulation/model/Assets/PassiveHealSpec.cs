using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Periodic self-healing.</summary>
public class PassiveHealSpec : AssetObject
{
    /// <summary>Seconds between heals.</summary>
    public Fixed SecondsBetweenHeals;

    /// <summary>Hit points per heal.</summary>
    public int HealAmount;
}
