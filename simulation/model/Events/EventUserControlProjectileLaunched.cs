using Quantum.Core;

namespace Quantum;

[Event(41)]
public partial class EventUserControlProjectileLaunched
{
    public EntityHandle Projectile;
    public EntityHandle UnitLaunched;
}
