using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalCommandManualAttack
{
    void CommandManualAttack(Frame f, EntityHandle entityRef);
}
