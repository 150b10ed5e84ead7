/*
 * Marks a unit's attack strike, without target or damage.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(58)]
public partial class EventUnitAttackStrike
{
    public EntityHandle Unit;
}
