using Quantum.Core;

namespace Quantum;

[Event(38)]
public partial class EventProjectileHitAnything
{
    public FixedVector3 Position;
}
