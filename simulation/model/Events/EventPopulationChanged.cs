using Quantum.Core;

namespace Quantum;

[Event(46)]
public partial class EventPopulationChanged
{
    public Team team;
}
