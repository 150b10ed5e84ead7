using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A computer-controlled unit's target choice.</summary>
[Component]
public partial struct AiTargeter
{
    /// <summary>Frame of the next re-evaluation.</summary>
    public int NextUpdateFrame;

    /// <summary>Engaged with the target.</summary>
    public StateBool IsAttackingTarget;

    /// <summary>Targets allies (healers).</summary>
    public StateBool ShouldTargetFriendlies;

    /// <summary>The target (empty when none).</summary>
    public EntityHandle CurrentTarget;

    /// <summary>Seconds on the current target.</summary>
    public Fixed TimeOnCurrentTarget;
}
