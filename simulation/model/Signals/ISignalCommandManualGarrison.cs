/*
 * Commands one entity to garrison manually, passing no garrison target.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalCommandManualGarrison
{
    void CommandManualGarrison(Frame f, EntityHandle entityRef);
}
