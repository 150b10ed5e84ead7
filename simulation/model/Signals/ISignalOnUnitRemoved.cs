using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalOnUnitRemoved
{
    void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec);
}
