using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The general's buff on units.</summary>
[Component]
public partial struct PravenorBuff
{
    /// <summary>Attack bonus factor.</summary>
    public Fixed AttackBonusMultiplier;

    /// <summary>Seconds left.</summary>
    public Fixed SecondsLeft;

    /// <summary>Speed bonus factor.</summary>
    public Fixed SpeedBonusMultiplier;
}
