using Quantum.Core;

namespace Quantum;

[Event(43)]
public partial class EventSideSet
{
    public PlayerSlot PlayerRef;
    public Side Side;
}
