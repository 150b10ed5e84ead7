using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A timed bonus to a ranged unit's range and shot power for a number of shots, with the values to restore.</summary>
[Component]
public partial struct RangedAttackBuff
{
    /// <summary>Shots left.</summary>
    public int ShotsLeft;

    /// <summary>Range during the buff.</summary>
    public Fixed AttackRange;

    /// <summary>Range to restore.</summary>
    public Fixed AttackRangeBefore;

    /// <summary>Shot power during the buff.</summary>
    public Fixed ShotPower;

    /// <summary>Shot power to restore.</summary>
    public Fixed ShotPowerBefore;

    /// <summary>Seconds left.</summary>
    public Fixed TimeLeftSeconds;
}
