/*
 * Links a projectile launched under user control to the unit that launched it.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(41)]
public partial class EventUserControlProjectileLaunched
{
    public EntityHandle Projectile;
    public EntityHandle UnitLaunched;
}
