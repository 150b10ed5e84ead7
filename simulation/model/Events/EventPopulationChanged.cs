/*
 * Passes Team data without an entity handle, unlike EventGoldChanged and EventManaChanged.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(46)]
public partial class EventPopulationChanged
{
    public Team team;
}
