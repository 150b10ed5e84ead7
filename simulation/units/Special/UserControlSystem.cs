/*
 * Lets a player steer a unit that carries UserControl. Each tick Update first checks whether
 * control must end, because the player is absent or the unit is in its garrison area, and only
 * then passes the input to Steer, which raises signals and moves nothing itself. A unit lacking
 * one of the required components is neither steered nor released.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Turns the controlling player's input into the unit signals the AI would raise, and ends control when the
/// player is gone or the unit walks into its garrison.
/// </summary>
public sealed unsafe class UserControlSystem : SystemMainThreadFilter<Frame, UserControl, EntityTransform>
{
    public override void Update(Frame f, EntityHandle entity, UserControl* userControl, EntityTransform* entityTransform)
    {
        if (!f.Has<AiTargeter>(entity) || !f.Has<SkeletonAnimator>(entity) || !f.TryGet<FormationMember>(entity, out var member))
        {
            return;
        }
        var player = userControl->Player;
        if ((f.GetPlayerInputFlags(player) & DeterministicInputFlags.PlayerNotPresent) != 0)
        {
            Deselect(f, entity);
            return;
        }
        if (member.IsInGarrisonArea)
        {
            f.Events.UnitSelected(EntityHandle.None, player);
            f.Remove<UserControl>(entity);
            return;
        }

        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out _, out Team* team))
        {
            // Input counts only when a team lists the player; a team whose player list does not
            // resolve is passed over.
            if (f.Heap.TryResolve(team->Players, out var players) && players.Contains(player))
            {
                Steer(f, entity, f.GetPlayerInput(player.Index));
            }
        }
    }

    /// <summary>Releases the unit from its player and tells the view.</summary>
    public static void Deselect(Frame f, EntityHandle unit)
    {
        f.Remove<UserControl>(unit);
        f.Events.UnitSelected(unit, default);
    }

    private static void Steer(Frame f, EntityHandle unit, Input input)
    {
        // Buttons are read as held, so a signal goes out on every tick the button stays down, and
        // several can go out in one tick.
        if (input.AbilityButton0.IsDown)
        {
            f.Signals.UnitCastAbility(unit, 0);
        }
        if (input.AbilityButton1.IsDown)
        {
            f.Signals.UnitCastAbility(unit, 1);
        }
        if (input.AbilityButton2.IsDown)
        {
            f.Signals.UnitCastAbility(unit, 2);
        }
        if (input.AttackButton.IsDown)
        {
            f.Signals.UnitAttack(unit);
        }
        var run = input.RunDirection;
        // Scaled to length 1 so that only the direction is passed on; zero has no direction and is
        // sent as it is. It is raised without input too, so letting go stops the unit.
        f.Signals.UnitRun(unit, run == FixedVector2.Zero ? FixedVector2.Zero : run.Normalized);
        if (input.AimReleased.WasPressed)
        {
            f.Signals.UnitAimReleased(unit);
        }
        f.Signals.UnitAim(unit, input.Aim);
    }
}
