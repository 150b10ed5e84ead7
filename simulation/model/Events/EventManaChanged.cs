/*
 * Mana counterpart of EventGoldChanged, with the same payload and no delta.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(47)]
public partial class EventManaChanged
{
    public EntityHandle EntityRef;
    public Team team;
}
