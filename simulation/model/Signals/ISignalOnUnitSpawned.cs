using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalOnUnitSpawned
{
    void OnUnitSpawned(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec);
}
