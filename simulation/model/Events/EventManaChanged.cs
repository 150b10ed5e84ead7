using Quantum.Core;

namespace Quantum;

[Event(47)]
public partial class EventManaChanged
{
    public EntityHandle EntityRef;
    public Team team;
}
