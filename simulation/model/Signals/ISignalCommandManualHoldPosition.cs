using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalCommandManualHoldPosition
{
    void CommandManualHoldPosition(Frame f, EntityHandle entityRef, Fixed holdPositionX);
}
