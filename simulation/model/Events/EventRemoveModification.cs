using Quantum.Core;

namespace Quantum;

[Event(20)]
public partial class EventRemoveModification
{
    public AssetRefUIModificationSpec modification;
}
