using Quantum.Core;

namespace Quantum;

[Event(1)]
public partial class EventSpawnAtCapturePoint
{
    public StateBool shouldStayInOpenedSpawningAnimationState;
}
