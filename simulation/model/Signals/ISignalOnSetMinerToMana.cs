using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalOnSetMinerToMana
{
    void OnSetMinerToMana(Frame f, EntityHandle entityRef);
}
