using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalCommandFormationMiner
{
    void CommandFormationMiner(Frame f, EntityHandle teamEntityRef, MinerFormationCommand minerFormationCommand);
}
