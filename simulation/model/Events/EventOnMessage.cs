using Quantum.Core;

namespace Quantum;

[Event(24)]
public partial class EventOnMessage
{
    public string? Message;
}
