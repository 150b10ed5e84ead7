/*
 * Tests the arc at three levels: the rule for showing it, the computed dot positions, and a whole
 * local match played with the mouse. The match test goes through spawning, selecting, drawing and
 * loosing in that order, and waits at each stage for an event or a simulation state. Each wait has
 * a step limit, so a stage that never comes fails the test instead of hanging it. Tests of one
 * xUnit collection do not run in parallel with each other.
 */
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Hud;
using Vallorin.Simulation;

namespace Vallorin.Client.Tests.Hud;

/// <summary>The dotted arc of a controlled archer's next shot: its rules, and a drag in a local match that draws and looses.</summary>
[Collection(MatchCollection.Name)]
public sealed class AimingLineTests
{
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(0.5, false, true)]
    [InlineData(0.5, true, false)]
    public void The_arc_shows_only_while_the_bow_is_drawn_and_the_shot_not_away(double power, bool released, bool shown)
    {
        // The power is scaled to raw fixed-point units, so 0.5 becomes half of OneRaw.
        var attack = new RangedAttack { CurrentPower = Fixed.FromRaw((long)(power * Fixed.OneRaw)), Released = released };
        Assert.Equal(shown, ProjectileAimingLine.ShowsLine(attack));
    }

    [Fact]
    public void Dots_follow_the_flight_and_those_below_the_ground_are_hidden()
    {
        // A flat shot from height 1: it lands after about 0.45 s, so of ten dots 0.1 s apart, skipping the first, four show.
        var flat = ProjectileAimingLine.Dots(new Vector3(0, 1, 2), new Vector2(10, 0), -10, 0, 10, 0.1f, 1);
        Assert.Equal(10, flat.Length);
        Assert.Equal([true, true, true, true, false, false, false, false, false, false], flat.Select(d => d.Shown));
        // The first dot stands at 0.1 s: x = 10 × 0.1 = 1 and y = 1 - 5 × 0.1² = 0.95. At 0.4 s
        // the height is still 0.2, at 0.5 s it is -0.25, which is why the fifth dot is hidden.
        Assert.Equal(new Vector3(1, 0.95f, 2), flat[0].Position);
        Assert.All(flat, d => Assert.Equal(2, d.Position.Z));
        // A lob keeps every dot up, and the time's fraction slides the dots along by up to one spacing.
        var lob = ProjectileAimingLine.Dots(new Vector3(0, 1, 0), new Vector2(5, 8), -10, 0.5f, 10, 0.1f, 1);
        Assert.All(lob, d => Assert.True(d.Shown));
        // The fraction 0.5 moves the first dot from 0.1 s to 0.15 s, and 5 × 0.15 = 0.75.
        Assert.Equal(0.75f, lob[0].Position.X, 4);
        Assert.InRange(lob[^1].Share, 1f, 1.1f);
    }

    [Fact]
    public unsafe void A_drag_while_controlling_an_archer_draws_its_bow_shows_the_arc_and_the_release_looses_the_shot()
    {
        using var session = new SessionHost();
        var runner = session.StartLocalMatch();
        var game = (DeterministicGame<Frame>)runner.Game;
        var spawned = new List<EntityHandle>();
        var selected = new List<EntityHandle>();
        var launched = new List<EntityHandle>();
        // Subscribed before the game has started, so no spawn, selection or launch of this test is
        // missed. The subscriptions are disposed before the session, since using declarations end
        // in reverse order.
        using var s = game.Events.Subscribe<EventOnUnitSpawned>(this, e => spawned.Add(e.EntityRef));
        using var u = game.Events.Subscribe<EventUnitSelected>(this, e => selected.Add(e.Unit));
        using var l = game.Events.Subscribe<EventUserControlProjectileLaunched>(this, e => launched.Add(e.UnitLaunched));
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        session.Host.Step(10);

        var card = EngineObject.FindObjectsOfType<Button>().First(b => b.gameObject.name == "SlotArcher" && b.gameObject.activeInHierarchy);
        session.Host.Click(card.rectTransform!.WorldRect.center);
        EntityHandle archer = default;
        // Other units may spawn as well, so the wait looks for a left-side archer and not just for
        // any spawn.
        Assert.True(session.Host.StepUntil(() => spawned.Any(IsArcher), 900));
        archer = spawned.First(IsArcher);

        var latch = EngineObject.FindObjectsOfType<UnitCommandLocalInput>().Single();
        // Hands the control command straight to the input latch instead of clicking the unit. The
        // selection event then confirms that the simulation has carried it out.
        latch.OnEntitySelectedEvent(new UnitCommand { EntityRef = archer, InputCommandSpec = game.Frames.Predicted.SimulationConfig.InputCommands.ControlUnit });
        Assert.True(session.Host.StepUntil(() => selected.Contains(archer), 120));
        var line = EngineObject.FindObjectsOfType<ProjectileAimingLine>().Single();
        session.Host.Step();
        Assert.Equal(archer, line.SelectedEntity);
        // Selecting alone draws nothing; the bow has no power yet.
        Assert.Equal(0, line.ShownDots);

        // Pull back to the left and down: the arrow flies right and up.
        var from = new Vector2(640, 420);
        session.Host.MoveMouse(from);
        session.Host.SetMouseButton(MouseButton.Left, true);
        session.Host.Step();
        // Six moves of (-60, -30), each with its own step, make a gradual drag that ends at (280,
        // 240).
        for (var i = 1; i <= 6; i++)
        {
            session.Host.MoveMouse(from + (new Vector2(-60, -30) * i));
            session.Host.Step();
        }
        var surface = EngineObject.FindObjectsOfType<DirectionalAimingInput>().Single();
        Assert.NotEqual(System.Numerics.Vector2.Zero, surface.Aim);
        // Power comes first because the arc only shows once the bow is drawn; the dots are waited
        // for afterwards.
        Assert.True(session.Host.StepUntil(() => game.Frames.Predicted.TryGet<RangedAttack>(archer, out var a) && a.CurrentPower > Fixed.Zero, 120));
        Assert.True(session.Host.StepUntil(() => line.ShownDots > 0, 60));
        Assert.Equal(Direction.Right, game.Frames.Predicted.Get<RangedAttack>(archer).ArrowLaunchDirection);

        // Held until fully drawn, then let go.
        session.Host.StepSeconds(1.5);
        session.Host.SetMouseButton(MouseButton.Left, false);
        Assert.True(session.Host.StepUntil(() => launched.Contains(archer), 120));
        Assert.True(session.Host.StepUntil(() => line.ShownDots == 0, 60));

        // Reads the predicted frame. An entity without a TeamMember there, or whose spec is not
        // found, counts as no archer.
        bool IsArcher(EntityHandle e) =>
            game.Frames.Predicted.TryGet<TeamMember>(e, out var m) && m.Side == Side.Left
            && game.Frames.Predicted.FindAsset<SlottableSpec>(m.SlottableSpecRef.Id)?.Name == "Archer";
    }
}
