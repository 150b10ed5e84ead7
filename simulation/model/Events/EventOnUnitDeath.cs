using Quantum.Core;

namespace Quantum;

[Event(62)]
public partial class EventOnUnitDeath
{
    public EntityHandle EntityRef;
}
