using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalCommandManualGarrison
{
    void CommandManualGarrison(Frame f, EntityHandle entityRef);
}
