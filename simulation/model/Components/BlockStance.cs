using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The block stance of shield units.</summary>
[Component]
public partial struct BlockStance
{
    /// <summary>Attack animations outside the stance (owned).</summary>
    [Owned] public HeapList<AssetRefAnimationSpec> AttackAnimations;

    /// <summary>Attack animations in the stance (owned).</summary>
    [Owned] public HeapList<AssetRefAnimationSpec> AttackBlockingAnimations;

    /// <summary>The stance is up.</summary>
    public StateBool IsActive;

    /// <summary>Run animation outside the stance.</summary>
    public AssetRefAnimationSpec RunAnimation;

    /// <summary>Run animation in the stance.</summary>
    public AssetRefAnimationSpec RunBlockingAnimation;

    /// <summary>Stand animation outside the stance.</summary>
    public AssetRefAnimationSpec StandAnimation;

    /// <summary>Stand animation in the stance.</summary>
    public AssetRefAnimationSpec StandBlockingAnimation;

    /// <summary>Damage taken away from each hit while blocking.</summary>
    public Fixed DamageReduction;

    /// <summary>Maximum speed in the stance.</summary>
    public Fixed MoveSpeedWhileBlocking;

    /// <summary>Random offset of the distance at which the computer raises the stance.</summary>
    public Fixed RandomDistanceAiBlockOffset;

    /// <summary>Game time the stance was last raised.</summary>
    public Fixed TimeLastTriggered;

    /// <summary>Seconds the stance lasts.</summary>
    public Fixed TimeStanceLastsFor;
}
