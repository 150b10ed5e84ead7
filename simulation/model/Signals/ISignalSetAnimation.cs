using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalSetAnimation
{
    void SetAnimation(Frame f, EntityHandle e, AnimationType animationType, StateBool isLooping);
}
