/*
 * Identifies the entity of a parry; the other combatant is not included.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(56)]
public partial class EventParry
{
    public EntityHandle parryEntity;
}
