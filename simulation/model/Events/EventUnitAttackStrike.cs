using Quantum.Core;

namespace Quantum;

[Event(58)]
public partial class EventUnitAttackStrike
{
    public EntityHandle Unit;
}
