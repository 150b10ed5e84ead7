using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalSetDeathAnimation
{
    void SetDeathAnimation(Frame f, EntityHandle e, StateBool wasHeadshot);
}
