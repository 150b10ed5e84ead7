using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalGiveResearch
{
    void GiveResearch(Frame f, PlayerSlot playerRef, EntityHandle team, AssetRefSlottableSpec slotSpec);
}
