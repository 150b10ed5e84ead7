using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Rage status from the rage spell.</summary>
[Component]
public partial struct Rage
{
    /// <summary>Frames left.</summary>
    public int FramesLeft;

    /// <summary>Attack speed bonus.</summary>
    public Fixed BonusAttackModifier;

    /// <summary>Movement speed bonus.</summary>
    public Fixed BonusSpeedModifier;
}
