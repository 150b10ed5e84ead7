using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalOnUnitPreRemoved
{
    void OnUnitPreRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec);
}
