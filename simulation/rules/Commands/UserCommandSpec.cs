using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A team command: it finds the sender's team and raises the signal of the rule that owns the effect.</summary>
public abstract unsafe partial class UserCommandSpec
{
    public abstract void Execute(Frame f, in Input input, PlayerSlot player);

    /// <summary>
    /// The first team in filter order that the sender belongs to and whose loadout has the input's slot, with that
    /// slot's card; a player on a side's second team therefore taps its own team's cards.
    /// </summary>
    protected static bool TryGetSlot(Frame f, PlayerSlot player, int slotIndex, out EntityHandle teamEntity, out AssetRefSlottableSpec card)
    {
        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out var entity, out Team* team))
        {
            if (TeamMembership.HasPlayer(f, *team, player)
                && f.Heap.TryResolve(team->SlottableSpecs, out var loadout)
                && loadout.Count > slotIndex)
            {
                teamEntity = entity;
                card = loadout[slotIndex];
                return true;
            }
        }
        teamEntity = EntityHandle.None;
        card = default;
        return false;
    }
}
