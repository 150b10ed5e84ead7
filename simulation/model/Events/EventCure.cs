using Quantum.Core;

namespace Quantum;

[Event(18)]
public partial class EventCure
{
    public EntityHandle EntityRef;
}
