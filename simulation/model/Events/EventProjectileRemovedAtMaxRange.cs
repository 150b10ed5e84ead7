/*
 * Reports a projectile removed at maximum range, with its last motion and no target.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(39)]
public partial class EventProjectileRemovedAtMaxRange
{
    public EntityHandle Projectile;
    public FixedVector2 Velocity;
    public FixedVector3 Position;
    public StateBool DoesStickInBodies;
}
