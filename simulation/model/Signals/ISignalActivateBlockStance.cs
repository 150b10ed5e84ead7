/*
 * Signals block stance activation, identifying the unit only by entity handle.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalActivateBlockStance
{
    void ActivateBlockStance(Frame f, EntityHandle EntityRef);
}
