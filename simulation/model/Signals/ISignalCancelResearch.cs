using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalCancelResearch
{
    void CancelResearch(Frame f, EntityHandle team, AssetRefSlottableSpec slotSpec);
}
