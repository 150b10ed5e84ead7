using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(2)]
public partial class EventChat
{
    public PlayerSlot SendingPlayer;
    public EntityHandle SendingTeam;
    public AssetRefEmoteSpec AssetRefEmoteSpec;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
