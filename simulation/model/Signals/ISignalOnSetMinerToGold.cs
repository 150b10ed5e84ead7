using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalOnSetMinerToGold
{
    void OnSetMinerToGold(Frame f, EntityHandle entityRef);
}
