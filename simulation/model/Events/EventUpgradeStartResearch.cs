using Quantum.Core;

namespace Quantum;

[Event(54)]
public partial class EventUpgradeStartResearch
{
    public PlayerSlot PlayerRef;
}
