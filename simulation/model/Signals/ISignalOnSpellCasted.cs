using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalOnSpellCasted
{
    void OnSpellCasted(Frame f, EntityHandle teamEntityRef, AssetRefSlottableSpec assetRefSpellSpec);
}
