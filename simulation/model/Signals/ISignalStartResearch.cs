using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalStartResearch
{
    void StartResearch(Frame f, PlayerSlot playerRef, EntityHandle team, AssetRefSlottableSpec slotSpec);
}
