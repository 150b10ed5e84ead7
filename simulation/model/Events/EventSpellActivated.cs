using Quantum.Core;

namespace Quantum;

[Event(52)]
public partial class EventSpellActivated
{
    public PlayerSlot PlayerRef;
    public EntityHandle TeamEntityRef;
    public AssetRefSlottableSpec AssetRefSlottableSpec;
}
