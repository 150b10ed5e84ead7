using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalStanceChanged
{
    void StanceChanged(Frame f, EntityHandle teamEntityRef, Stance stance);
}
