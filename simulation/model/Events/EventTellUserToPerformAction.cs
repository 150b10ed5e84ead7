using Quantum.Core;

namespace Quantum;

[Event(21)]
public partial class EventTellUserToPerformAction
{
    public TellUserToPerformAction? Action;
}
