using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class AnimationSystem : SystemMainThread<Frame>,
    ISignalOnComponentAdded<SpineAnimator>,
    ISignalSetDeathAnimation,
    ISignalSetAnimation,
    ISignalSetAnimationExplicit;
