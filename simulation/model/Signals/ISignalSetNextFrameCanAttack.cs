using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalSetNextFrameCanAttack
{
    void SetNextFrameCanAttack(Frame f, EntityHandle entityRef, int frameNumber);
}
