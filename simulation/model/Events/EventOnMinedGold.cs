using Quantum.Core;

namespace Quantum;

[Event(36)]
public partial class EventOnMinedGold
{
    public EntityHandle minerEntityRef;
    public EntityHandle mineEntityRef;
}
