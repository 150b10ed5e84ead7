using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalCancelBuildUnit
{
    void CancelBuildUnit(Frame f, EntityHandle team, AssetRefSlottableSpec unitSpec, PlayerSlot playerRef);
}
