using Quantum.Core;

namespace Quantum;

[Event(56)]
public partial class EventParry
{
    public EntityHandle parryEntity;
}
