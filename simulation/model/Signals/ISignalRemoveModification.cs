using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalRemoveModification
{
    void RemoveModification(Frame f, AssetRefUIModificationSpec modification);
}
