/*
 * Sends miners their own formation command type, separate from the general formation signal.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalCommandFormationMiner
{
    void CommandFormationMiner(Frame f, EntityHandle teamEntityRef, MinerFormationCommand minerFormationCommand);
}
