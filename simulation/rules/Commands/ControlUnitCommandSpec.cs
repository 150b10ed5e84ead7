using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Takes direct control of the selected unit, or releases control when nothing is selected.</summary>
public sealed unsafe class ControlUnitCommandSpec : InputCommandSpec
{
    public override void Execute(Frame f, PlayerSlot player, EntityHandle selected) => SetUserControl(f, player, selected);

    /// <summary>
    /// A player controls at most one unit: the previous one is released first, and a unit of another team leaves
    /// the player controlling nothing (without an event).
    /// </summary>
    public static void SetUserControl(Frame f, PlayerSlot player, EntityHandle unit)
    {
        var controlled = f.Filter<UserControl>();
        while (controlled.NextUnsafe(out var entity, out UserControl* control))
        {
            if (control->Player == player)
            {
                f.Remove<UserControl>(entity);
            }
        }
        if (unit.IsNone)
        {
            f.Events.UnitSelected(EntityHandle.None, player);
            return;
        }
        if (!f.TryGet<TeamMember>(unit, out var member) || !TeamMembership.BelongsTo(f, member.Team, player))
        {
            return;
        }
        f.Set(unit, new UserControl { Player = player });
        if (f.Has<RangedAttack>(unit))
        {
            f.Signals.UnitAimReleased(unit);
        }
        f.Events.UnitSelected(unit, player);
    }
}
