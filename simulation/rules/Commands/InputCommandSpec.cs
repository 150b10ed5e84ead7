using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// A unit command: each checks that the sender may act on the unit and raises the signal of the rule that owns the
/// effect; none of them decides anything itself.
/// </summary>
public abstract unsafe partial class InputCommandSpec
{
    /// <summary>Carries the command out for <paramref name="player"/> on the entity the input selected.</summary>
    public abstract void Execute(Frame f, PlayerSlot player, EntityHandle selected);

    /// <summary>Tells the client the unit was commanded: the event and the commanded effect on the unit.</summary>
    public static void CommandedEvent(Frame f, EntityHandle unit)
    {
        if (!f.Has<EntityTransform>(unit))
        {
            return;
        }
        f.Events.OnUnitCommanded(unit, unit.Version);
        var effect = f.FindAsset(f.SimulationConfig.UniversalVFX)?.Commanded ?? default;
        f.Events.SpawnVFXEntity(effect, unit);
    }

    /// <summary>
    /// The team of the selected entity when the sender belongs to it: the entity must be a team member whose team
    /// entity carries a team that lists the sender.
    /// </summary>
    protected static bool TryGetOwnUnit(Frame f, PlayerSlot player, EntityHandle selected, out TeamMember member, out Team team)
    {
        team = default;
        return f.TryGet(selected, out member) && f.TryGet(member.Team, out team) && TeamMembership.HasPlayer(f, team, player);
    }

    /// <summary>Hands every unit the player controls back to its AI when this unit is under control.</summary>
    protected static void ReleaseControl(Frame f, PlayerSlot player, EntityHandle unit)
    {
        if (f.Has<UserControl>(unit))
        {
            ControlUnitCommandSpec.SetUserControl(f, player, EntityHandle.None);
        }
    }

    /// <summary>Every unit of the team built from the same card as the selected one, in list order.</summary>
    protected static void ForEachUnitOfCard(Frame f, in Team team, AssetRefSlottableSpec card, Action<EntityHandle> order)
    {
        if (!f.Heap.TryResolve(team.AllUnits, out var units))
        {
            return;
        }
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (f.TryGet<TeamMember>(unit, out var member) && member.SlottableSpecRef == card)
            {
                order(unit);
            }
        }
    }
}
