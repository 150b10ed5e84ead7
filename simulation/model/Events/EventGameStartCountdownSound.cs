using Quantum.Core;

namespace Quantum;

[Event(34)]
public partial class EventGameStartCountdownSound
{
    public int SecondsLeft;
}
