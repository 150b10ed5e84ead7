using Quantum.Core;

namespace Quantum;

[Event(65)]
public partial class EventOnUnitCommanded
{
    public EntityHandle EntityRef;
    public int EntityRefVersion;
}
