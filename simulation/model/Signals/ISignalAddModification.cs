using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalAddModification
{
    void AddModification(Frame f, AssetRefUIModificationSpec modification);
}
