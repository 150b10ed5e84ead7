using Quantum.Core;

namespace Quantum;

[Event(50)]
public partial class EventFailedUnitAddedToBuildQueue
{
    public PlayerSlot PlayerRef;
}
