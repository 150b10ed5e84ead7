using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalLabeledUnitSpawned
{
    void LabeledUnitSpawned(Frame f, int label, EntityHandle entityRef);
}
