using Quantum.Core;

namespace Quantum;

[Event(53)]
public partial class EventFailedSpellActivated
{
    public PlayerSlot PlayerRef;
}
