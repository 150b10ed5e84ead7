using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Timed miner bonuses from the hustle spell.</summary>
[Component]
public partial struct MinerHustle
{
    /// <summary>Attack bonus.</summary>
    public Fixed BonusAttackModifier;

    /// <summary>Mining bonus.</summary>
    public Fixed BonusMineModifier;

    /// <summary>Speed bonus.</summary>
    public Fixed BonusSpeedModifier;

    /// <summary>Seconds left.</summary>
    public Fixed SecondsLeft;
}
