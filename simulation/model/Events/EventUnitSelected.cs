/*
 * Records which player selected which unit, so several players stay distinguishable.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(60)]
public partial class EventUnitSelected
{
    public EntityHandle Unit;
    public PlayerSlot Player;
}
