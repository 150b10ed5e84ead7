using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A unit's animation sets.</summary>
[Record]
public partial struct Animations
{
    /// <summary>Attack animations.</summary>
    public HeapList<AssetRefAnimationSpec> AttackAnimations;

    /// <summary>Death animations.</summary>
    public HeapList<AssetRefAnimationSpec> DeathAnimations;

    /// <summary>Death animations after a head shot.</summary>
    public HeapList<AssetRefAnimationSpec> DeathHeadShotAnimations;

    /// <summary>Stun animations.</summary>
    public HeapList<AssetRefAnimationSpec> StunAnimations;

    /// <summary>Falling animation.</summary>
    public AssetRefAnimationSpec FallingAnimation;

    /// <summary>Run animation.</summary>
    public AssetRefAnimationSpec RunAnimation;

    /// <summary>Stand animation.</summary>
    public AssetRefAnimationSpec StandAnimation;
}
