/*
 * Describes a projectile striking a unit: both handles, motion, damage, and flags for sticking in
 * the body or bouncing.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(40)]
public partial class EventProjectileHitUnit
{
    public EntityHandle Projectile;
    public EntityHandle UnitHit;
    public FixedVector2 Velocity;
    public FixedVector3 Position;
    public StateBool DoesStickInBodies;
    public StateBool ShouldBounce;
    public DamageParameters DamageParameters;
}
