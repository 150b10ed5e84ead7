/*
 * Pairs the unit struck in melee with the parameters of that damage.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(64)]
public partial class EventMeleeHitUnit
{
    public DamageParameters DamageParameters;
    public EntityHandle UnitHit;
}
