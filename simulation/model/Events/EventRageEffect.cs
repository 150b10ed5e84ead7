using Quantum.Core;

namespace Quantum;

[Event(10)]
public partial class EventRageEffect
{
    public EntityHandle entityRef;
    public Fixed timeToLiveFor;
}
