using Quantum.Core;

namespace Quantum;

[Event(48)]
public partial class EventManaDroppedOff
{
    public int Amount;
    public FixedVector3 Position;
    public Side Side;
}
