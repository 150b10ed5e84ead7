/*
 * Carries an emote reference with its sending player and team, not free text.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(2)]
public partial class EventChat
{
    public PlayerSlot SendingPlayer;
    public EntityHandle SendingTeam;
    public AssetRefEmoteSpec AssetRefEmoteSpec;
}
