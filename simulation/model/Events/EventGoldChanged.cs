using Quantum.Core;

namespace Quantum;

[Event(44)]
public partial class EventGoldChanged
{
    public EntityHandle EntityRef;
    public Team team;
}
