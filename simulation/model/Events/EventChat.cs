using Quantum.Core;

namespace Quantum;

[Event(2)]
public partial class EventChat
{
    public PlayerSlot SendingPlayer;
    public EntityHandle SendingTeam;
    public AssetRefEmoteSpec AssetRefEmoteSpec;
}
