using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalSetAnimationExplicit
{
    void SetAnimationExplicit(Frame f, EntityHandle e, AnimationType animationType, AssetRefAnimationSpec AnimationToPlay, StateBool isLooping, Fixed speed);
}
