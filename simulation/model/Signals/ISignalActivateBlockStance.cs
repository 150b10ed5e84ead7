using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalActivateBlockStance
{
    void ActivateBlockStance(Frame f, EntityHandle EntityRef);
}
