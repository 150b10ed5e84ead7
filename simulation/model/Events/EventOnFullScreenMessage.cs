using Quantum.Core;

namespace Quantum;

[Event(23)]
public partial class EventOnFullScreenMessage
{
    public string? Message;
}
