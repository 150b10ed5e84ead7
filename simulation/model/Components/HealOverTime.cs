using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Healing over time on a unit.</summary>
[Component]
public partial struct HealOverTime
{
    /// <summary>Who heals.</summary>
    public EntityHandle HealerEntityRef;

    /// <summary>Healing per second.</summary>
    public Fixed HealPerSecond;

    /// <summary>Seconds between heals.</summary>
    public Fixed SecondsBetweenHeals;

    /// <summary>Seconds of healing left.</summary>
    public Fixed SecondsLeftToHeal;

    /// <summary>Seconds until the next heal.</summary>
    public Fixed SecondsUntilNextHeal;
}
