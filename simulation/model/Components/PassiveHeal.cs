using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Periodic self-healing of a damaged unit.</summary>
[Component]
public partial struct PassiveHeal
{
    /// <summary>The healing rules.</summary>
    public AssetRefPassiveHealSpec PassiveHealSpecRef;

    /// <summary>Seconds since the last heal (counts up, reset to 0 on each heal).</summary>
    public Fixed SecondsLastHeal;
}
