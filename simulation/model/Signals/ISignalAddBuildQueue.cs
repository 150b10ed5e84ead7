using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalAddBuildQueue
{
    void AddBuildQueue(Frame f, EntityHandle teamEntityRef, AssetRefTagSpec TagSpecFilter);
}
