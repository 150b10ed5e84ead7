using Quantum.Core;

namespace Quantum;

[Event(51)]
public partial class EventCancelBuildingUnit
{
    public PlayerSlot PlayerRef;
}
