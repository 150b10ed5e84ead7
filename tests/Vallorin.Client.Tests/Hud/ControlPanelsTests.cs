/*
 * Checks the match controls at two levels. One test runs a real local match, clicks the stance and
 * miner buttons and reads the resulting formation from the simulation's verified frame. The others
 * call the static rules of the joystick, ability button and stance bar with plain numbers and need
 * no session. In the match a click takes effect some steps later, so each one is followed by a
 * bounded wait on the frame.
 */
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Hud;
using Vallorin.Simulation;
using static Vallorin.Client.Tests.Hud.HudObjects;

namespace Vallorin.Client.Tests.Hud;

/// <summary>The army's stance panel in a local match, and the rules of the controlled unit's controls.</summary>
[Collection(MatchCollection.Name)]
public sealed class ControlPanelsTests
{
    [Fact]
    public void The_stance_buttons_command_the_army_and_stay_pressable_only_when_they_would_change_something()
    {
        using var session = new SessionHost();
        var runner = session.StartLocalMatch();
        var game = (DeterministicGame<Frame>)runner.Game;
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        session.Host.Step(10);
        var team = Presentation.PlayersTeamData.Instance.Team;
        Stance Stance() => game.Frames.Verified.Get<Formations>(team).Stance;
        Assert.Equal(Simulation.Stance.Defend, Stance());
        var attack = Find<Button>("StanceAttack")!;
        Assert.False(Find<Button>("StanceDefend")!.interactable);
        Assert.True(attack.interactable);
        // Before the army has left its half, attack sends it forward: the ring says so.
        Assert.True(Find<Image>("StanceAttackOutline")!.enabled);

        session.Host.Click(attack.rectTransform!.WorldRect.center);
        Assert.True(session.Host.StepUntil(() => Stance() == Simulation.Stance.Attack, 120));
        // The frame has changed by now; these steps let the panel follow it before its buttons are
        // read.
        session.Host.Step(2);
        Assert.False(attack.interactable);
        Assert.True(Find<Button>("StanceDefend")!.interactable);

        session.Host.Click(Find<Button>("MinersGarrison")!.rectTransform!.WorldRect.center);
        Assert.True(session.Host.StepUntil(() => game.Frames.Verified.Get<Formations>(team).MinerFormationCommand == MinerFormationCommand.Garrison, 120));
        // No unit is controlled: the joystick and its buttons stay hidden.
        Assert.Null(Find<Joystick>("Joystick"));
    }

    [Fact]
    public void The_joystick_gives_only_a_direction_kept_within_its_ring()
    {
        Assert.Equal(Joystick.Direction(new Vector2(12.5f, 0)), Joystick.Direction(new Vector2(50, 0)));
        Assert.Equal(default, Joystick.Direction(Vector2.Zero));
        // The length of (300, 400) is 500, so a limit of 50 scales it by 0.1 to (30, 40). The
        // length of (3, 4) is 5, inside the limit, so it comes back unchanged.
        var clamped = Joystick.Clamp(new Vector2(300, 400), 50);
        Assert.Equal(30, clamped.X, 3);
        Assert.Equal(40, clamped.Y, 3);
        Assert.Equal(new Vector2(3, 4), Joystick.Clamp(new Vector2(3, 4), 50));
    }

    /// <summary>
    /// Five seconds at 60 frames each make 300 frames, so 150 frames after the cast ended the fill
    /// is 1 - 150/300 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1150, 1000, 5, 0.5f)]
    [InlineData(1000, 1000, 5, 1)]
    [InlineData(1300, 1000, 5, 0)]
    [InlineData(1150, 0, 5, 0)] // never cast
    [InlineData(1150, 1000, 0, 0)] // no cooldown: an empty fill, never a division by zero
    public void An_ability_fill_runs_from_full_at_the_end_of_a_cast_to_empty_when_ready(int frame, int lastCastEnd, float seconds, float fill) =>
        Assert.Equal(fill, Mathf.Clamp01(AbilityButton.CooldownFill(frame, lastCastEnd, seconds, 60)), 4);

    /// <summary>
    /// The fill is the share of the way from first to last: (0 + 40) / (40 + 40) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(-40, 40, 0, 0.5f)]
    [InlineData(-40, 40, -40, 0)]
    [InlineData(-40, 40, 40, 1)]
    [InlineData(5, 5, 5, 0)] // one position: an empty fill
    public void The_stance_bar_shows_how_far_forward_the_army_stands(float first, float last, float current, float fill) =>
        Assert.Equal(fill, StanceView.BarFill(first, last, current), 4);
}
