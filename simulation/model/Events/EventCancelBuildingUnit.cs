/*
 * Signals a cancelled unit build, identifying only the player, not the unit.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(51)]
public partial class EventCancelBuildingUnit
{
    public PlayerSlot PlayerRef;
}
