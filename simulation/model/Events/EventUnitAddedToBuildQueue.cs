using Quantum.Core;

namespace Quantum;

[Event(49)]
public partial class EventUnitAddedToBuildQueue
{
    public PlayerSlot PlayerRef;
}
