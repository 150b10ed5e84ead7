/*
 * Gives only the impact position; EventProjectileHitUnit carries the details of unit hits.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(38)]
public partial class EventProjectileHitAnything
{
    public FixedVector3 Position;
}
