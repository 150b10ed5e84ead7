/*
 * Signals the end of an entity's block stance, mirroring ISignalActivateBlockStance.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalDeActivateBlockStance
{
    void DeActivateBlockStance(Frame f, EntityHandle EntityRef);
}
