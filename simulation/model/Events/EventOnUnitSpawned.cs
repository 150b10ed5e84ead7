using Quantum.Core;

namespace Quantum;

[Event(63)]
public partial class EventOnUnitSpawned
{
    public EntityHandle EntityRef;
    public StateBool HasSound;
}
