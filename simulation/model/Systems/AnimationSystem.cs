using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class AnimationSystem : SystemMainThread<Frame>,
    ISignalOnComponentAdded<SpineAnimator>,
    ISignalSetDeathAnimation,
    ISignalSetAnimation,
    ISignalSetAnimationExplicit
{
    public override void Update(Frame f)
    {
    }

    public void OnAdded(FrameBase frame, EntityHandle entity, SpineAnimator* component)
    {
    }

    public void SetDeathAnimation(Frame f, EntityHandle e, StateBool wasHeadshot)
    {
    }

    public void SetAnimation(Frame f, EntityHandle e, AnimationType animationType, StateBool isLooping)
    {
    }

    public void SetAnimationExplicit(Frame f, EntityHandle e, AnimationType animationType, AssetRefAnimationSpec AnimationToPlay, StateBool isLooping, Fixed speed)
    {
    }
}
