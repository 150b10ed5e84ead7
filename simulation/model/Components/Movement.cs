using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Motion state of a walking unit.</summary>
[Component]
public partial struct Movement
{
    /// <summary>Which way the unit faces.</summary>
    public Direction DirectionFacing;

    /// <summary>Moving at catch-up speed toward an enemy.</summary>
    public StateBool IsCatchingUpToEnemy;

    /// <summary>Sliding after an attack.</summary>
    public StateBool IsSliding;

    /// <summary>The movement configuration asset (its maximum speed is the base speed).</summary>
    public AssetRefMovementConfig Config;

    /// <summary>Braking factor.</summary>
    public Fixed BrakingModifier;

    /// <summary>Mass for push-back.</summary>
    public Fixed Mass;

    /// <summary>Current maximum speed.</summary>
    public Fixed MaxSpeed;

    /// <summary>Fraction of MaxSpeed removed by slows (negative for speed buffs).</summary>
    public Fixed MaxSpeedReductionRatio;

    /// <summary>Seconds running at full speed along x.</summary>
    public Fixed TimeHasBeenAtFullRunSpeedInXAxis;

    /// <summary>Game time of the last push-back.</summary>
    public Fixed TimeOfLastPushBack;

    /// <summary>Desired movement direction.</summary>
    public FixedVector2 MoveVector;

    /// <summary>Current velocity.</summary>
    public FixedVector3 Velocity;
}
