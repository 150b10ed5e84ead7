using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On every unit that stands in a formation; written by formations, spawning, commands and unit behaviour.</summary>
[Component]
public partial struct FormationMember
{
    /// <summary>Column in its group.</summary>
    public int Col;

    /// <summary>Row in its group.</summary>
    public int Row;

    /// <summary>The unit attacks whatever the stance.</summary>
    public StateBool AlwaysAttacks;

    /// <summary>Holds the position HoldPositionX.</summary>
    public StateBool IsHoldPosition;

    /// <summary>Stands in the garrison area (not damageable).</summary>
    public StateBool IsInGarrisonArea;

    /// <summary>Ordered to attack by a player.</summary>
    public StateBool IsManualAttack;

    /// <summary>Ordered to garrison by a player.</summary>
    public StateBool IsManualGarrison;

    /// <summary>Walking to its place.</summary>
    public StateBool IsOnTheWayToJoinFormation;

    /// <summary>May leave the defensive position to engage.</summary>
    public StateBool ShouldAggroOutOfDefensivePosition;

    /// <summary>Returns to the defensive position before engaging.</summary>
    public StateBool ShouldReturnToDefensivePositionBeforeAttacking;

    /// <summary>Was garrisoned before.</summary>
    public StateBool WasGarrisoned;

    /// <summary>Its own stance.</summary>
    public Stance Stance;

    /// <summary>The formation group it belongs to.</summary>
    public AssetRefFormationGroupSpec FormationBelongsToRef;

    /// <summary>X to hold when IsHoldPosition.</summary>
    public Fixed HoldPositionX;

    /// <summary>Its slot in the formation (x along the battlefield, y across its depth).</summary>
    public FixedVector2 FormationPosition;

    /// <summary>The point it walks to (x, y as in FormationPosition).</summary>
    public FixedVector2 Position;
}
