/*
 * Confirms a research start to its player without naming the upgrade.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(54)]
public partial class EventUpgradeStartResearch
{
    public PlayerSlot PlayerRef;
}
