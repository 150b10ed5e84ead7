using Quantum.Core;

namespace Quantum;

[Event(60)]
public partial class EventUnitSelected
{
    public EntityHandle Unit;
    public PlayerSlot Player;
}
