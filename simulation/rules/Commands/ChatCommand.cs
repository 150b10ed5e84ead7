using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public sealed partial class ChatCommand
{
    /// <summary>The emote goes out from the sender's first team; a sender without a team sends nothing.</summary>
    public override void Execute(Frame frame, PlayerSlot player)
    {
        var team = TeamMembership.FirstTeamOf(frame, player);
        if (!team.IsNone)
        {
            frame.Events.Chat(player, team, AssetRefEmoteSpec);
        }
    }
}
