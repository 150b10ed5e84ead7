using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A unit (a general) that is injured instead of removed at zero health and walks home to be rebuilt; spawning sets NoRespawn from the request.</summary>
[Component]
public partial struct InjuredOnDeath
{
    /// <summary>The unit is not rebuilt.</summary>
    public StateBool NoRespawn;

    /// <summary>Walk animation while injured.</summary>
    public AssetRefAnimationSpec InjuredWalkAnimation;

    /// <summary>Walking speed while injured.</summary>
    public Fixed InjuredMaxWalkSpeed;

    /// <summary>Seconds waited so far.</summary>
    public Fixed SecondsWaitedUntilRespawn;
}
