using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A healing wisp that heals a tagged unit and jumps to the next.</summary>
[Component]
public partial struct HealingWisp
{
    /// <summary>Tag of the units it heals.</summary>
    public AssetRefTagSpec TagToTarget;

    /// <summary>The unit it heals now.</summary>
    public EntityHandle CurrentTarget;

    /// <summary>Healing per second.</summary>
    public Fixed HealingRatePerSecond;

    /// <summary>Speed of a jump.</summary>
    public Fixed JumpLerpSpeed;

    /// <summary>Greatest jump distance.</summary>
    public Fixed JumpRange;

    /// <summary>Seconds between heals.</summary>
    public Fixed SecondsBetweenHeals;

    /// <summary>Seconds the wisp lives.</summary>
    public Fixed SecondsLeftToLive;

    /// <summary>Seconds since the last heal (counts up, reset on each heal).</summary>
    public Fixed SecondsSinceLastHeal;
}
