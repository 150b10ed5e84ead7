/*
 * Pays the same fixed amount of gold and mana to the left side's teams through TeamSystem, once
 * the debug gate allows it.
 */
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

public sealed unsafe partial class GiveResourcesToFirstTeam
{
    private const int Amount = 1000;

    /// <summary>Every team of the first (left) side gains 1000 gold and 1000 mana.</summary>
    public override void Execute(Frame frame, PlayerSlot player)
    {
        if (!DebugCommandGate.IsAllowed(frame))
        {
            return;
        }
        var teams = frame.Filter<Team>();
        while (teams.NextUnsafe(out var entity, out Team* team))
        {
            // The team's side decides, not who sent the command: a sender on the right gains
            // nothing.
            if (team->Side == Side.Left)
            {
                TeamSystem.GiveGold(frame, entity, Amount);
                TeamSystem.GiveMana(frame, entity, Amount);
            }
        }
    }
}
