/*
 * Commands a manual attack by one entity, passing no target.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalCommandManualAttack
{
    void CommandManualAttack(Frame f, EntityHandle entityRef);
}
