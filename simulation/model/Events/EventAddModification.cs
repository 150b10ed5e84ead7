using Quantum.Core;

namespace Quantum;

[Event(19)]
public partial class EventAddModification
{
    public AssetRefUIModificationSpec modification;
}
