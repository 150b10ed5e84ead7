using Quantum.Core;

namespace Quantum;

[Event(64)]
public partial class EventMeleeHitUnit
{
    public DamageParameters DamageParameters;
    public EntityHandle UnitHit;
}
