/*
 * Announces a spawned unit together with its integer level-script label.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalLabeledUnitSpawned
{
    void LabeledUnitSpawned(Frame f, int label, EntityHandle entityRef);
}
