/*
 * Signals changed gold through an entity handle and Team data, without a delta.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(44)]
public partial class EventGoldChanged
{
    public EntityHandle EntityRef;
    public Team team;
}
