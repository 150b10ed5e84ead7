using Quantum.Core;

namespace Quantum;

[Event(37)]
public partial class EventOnMinedCrystal
{
    public EntityHandle minerEntityRef;
    public EntityHandle mineEntityRef;
}
