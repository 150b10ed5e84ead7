using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalDeActivateBlockStance
{
    void DeActivateBlockStance(Frame f, EntityHandle EntityRef);
}
