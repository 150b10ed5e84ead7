using Quantum.Core;

namespace Quantum;

[Event(0)]
public partial class EventPointCaptured
{
    public EntityHandle EntityRef;
    public Side Side;
}
