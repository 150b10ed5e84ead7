using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalResign
{
    void Resign(Frame f, EntityHandle team, PlayerSlot playerRef);
}
