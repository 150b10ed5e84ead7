/*
 * Reports that a player's research did not start, without naming the upgrade.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(55)]
public partial class EventFailedUpgradeStartResearch
{
    public PlayerSlot PlayerRef;
}
