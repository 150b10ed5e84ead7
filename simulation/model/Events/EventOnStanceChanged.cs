using Quantum.Core;

namespace Quantum;

[Event(22)]
public partial class EventOnStanceChanged
{
    public EntityHandle Team;
}
