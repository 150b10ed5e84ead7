using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class AnimationSystem : SystemMainThread<Frame>,
    ISignalOnComponentAdded<SkeletonAnimator>,
    ISignalSetDeathAnimation,
    ISignalSetAnimation,
    ISignalSetAnimationExplicit;
