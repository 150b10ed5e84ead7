using Quantum.Core;

namespace Quantum;

[Event(55)]
public partial class EventFailedUpgradeStartResearch
{
    public PlayerSlot PlayerRef;
}
