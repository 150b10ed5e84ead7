using Quantum.Core;

namespace Quantum;

[Event(9)]
public partial class EventMessageToUser
{
    public PlayerSlot playerRef;
    public string? message;
}
