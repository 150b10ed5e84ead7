/*
 * Checks the match panels against the simulation in real local matches, then their display rules
 * as plain functions. The match tests wait for the started flag before they look up any panel.
 * Displayed numbers are compared with the predicted frame, while the effect of a clicked command
 * is awaited in the verified one. Notifications are tested by handing events straight to their
 * handler, so no refusal has to be provoked in play.
 */
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Hud;
using Vallorin.Menu;
using Vallorin.Simulation;
using static Vallorin.Client.Tests.Hud.HudObjects;

namespace Vallorin.Client.Tests.Hud;

/// <summary>The match interface's panels in a local match on the shipped content: resources, clock, the view and the sandbox menu.</summary>
[Collection(MatchCollection.Name)]
public sealed class MatchPanelsRoadTests
{
    [Fact]
    public void The_panels_follow_the_team_and_an_administrator_reaches_the_sandbox_menu()
    {
        using var session = new SessionHost();
        var runner = session.StartLocalMatch();
        var game = (DeterministicGame<Frame>)runner.Game;
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        // Enough steps for the clock to leave 00:00 yet stay under ten seconds, as the pattern
        // below demands.
        session.Host.Step(130);

        var gold = Find<Text>("GoldValue")!;
        var frame = game.Frames.Predicted;
        var team = Presentation.PlayersTeamData.Instance.Team;
        // Formatted with the invariant culture, so the result does not depend on the machine's
        // regional settings.
        Assert.Equal(frame.Get<Team>(team).Gold.ToString(System.Globalization.CultureInfo.InvariantCulture), gold.text);
        // Only the limit after the slash is compared; the current unit count is left open.
        Assert.EndsWith("/" + frame.SimulationConfig.MaxPopulation, Find<Text>("UnitsValue")!.text, StringComparison.Ordinal);
        Assert.Matches(@"^00:0[1-9]$", Find<Text>("GameTime")!.text);
        // The view opens on the player's own base, at the left end.
        var scroll = EngineObject.FindObjectOfType<ScrollCanvas>()!;
        Assert.True(scroll.IsSetup);
        // The world is centred on zero, so its left end lies at minus half its width.
        Assert.Equal(-scroll.WorldWidth / 2, GameObject.FindWithTag(Presentation.MapScenes.DollyTag)!.transform.position.X, 1);

        // Not an administrator: no debug button in a match with the service scene.
        Assert.Null(Find<Button>(MatchPanels.DebugButtonName));
        // The flag sits on a shared instance, so it is set back to false at the end to keep it
        // from reaching other tests. The step after it lets the button appear.
        AdminFlag.Instance.Value = true;
        session.Host.Step();
        var before = frame.Get<Team>(team).Gold;
        session.Host.Click(Find<Button>(MatchPanels.DebugButtonName)!.rectTransform!.WorldRect.center);
        session.Host.Step();
        var titles = EngineObject.FindObjectsOfType<SandboxDebugButton>().Where(b => b.gameObject.activeInHierarchy).Select(b => b.text!.text).ToArray();
        // The order matters as well as the words, because the buttons are found below by their
        // place in this list.
        Assert.Equal(["Kill All Units", "Disable Unit Spawn", "Enable Unit Spawn", "Give Resources", "Disable Ability  Cooldowns", "Toggle AI Debug Mode", "Win"], titles);
        // Counted from zero, button 3 is the fourth title, Give Resources.
        session.Host.Click(Find<Button>("SandboxButton3")!.rectTransform!.WorldRect.center);
        // Asks for at least 1000 more, not exactly that, so other gold arriving meanwhile does not
        // fail the test.
        Assert.True(session.Host.StepUntil(() => game.Frames.Verified.Get<Team>(team).Gold >= before + 1000, 120));
        // The frame is read anew on each try, since the gold may change again before the label
        // catches up.
        Assert.True(session.Host.StepUntil(() => gold.text == game.Frames.Predicted.Get<Team>(team).Gold.ToString(System.Globalization.CultureInfo.InvariantCulture), 10));
        AdminFlag.Instance.Value = false;
    }

    [Fact]
    public void A_refusal_toasts_once_with_its_icon_and_a_tick_simulated_again_toasts_nothing()
    {
        using var session = new SessionHost();
        session.StartLocalMatch();
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        session.Host.Step(10);
        var notifications = EngineObject.FindObjectOfType<InGameNotifications>()!;
        // Counts only popups on active objects with exactly this text, so one that has been hidden
        // no longer counts.
        int Toasts(string text) => EngineObject.FindObjectsOfType<NotificationPopup>().Count(p => p.gameObject.activeInHierarchy && p.text?.text == text);
        // Slot 0 is the local player; the message to slot 1 further down must show nothing.
        var local = PlayerSlot.FromIndex(0);

        notifications.Handler(new EventMessageToUser { playerRef = local, message = CostMessages.NotEnoughGold });
        Assert.Equal(1, Toasts(CostMessages.NotEnoughGold));
        var toast = EngineObject.FindObjectsOfType<NotificationPopup>().Single(p => p.text?.text == CostMessages.NotEnoughGold);
        Assert.True(toast.image!.gameObject.activeSelf);
        Assert.Same(notifications.gold, toast.image.sprite);
        session.Host.Step(90);
        // Past the second that drops a repeated text: the same event again is still a repeat of its tick.
        notifications.Handler(new EventMessageToUser { playerRef = local, message = CostMessages.NotEnoughGold });
        Assert.Equal(1, Toasts(CostMessages.NotEnoughGold));
        notifications.Handler(new EventMessageToUser { playerRef = PlayerSlot.FromIndex(1), message = CostMessages.NotEnoughMana });
        Assert.Equal(0, Toasts(CostMessages.NotEnoughMana));
        // The same text now goes to the local player and shows, so the message to the other slot
        // neither appeared nor counted as a repeat.
        notifications.Handler(new EventMessageToUser { playerRef = local, message = CostMessages.NotEnoughMana });
        Assert.Equal(1, Toasts(CostMessages.NotEnoughMana));
    }

    /// <summary>
    /// The mode is null when there is no match to take it from. Without the service scene neither
    /// mode nor flag matters; with it, both a local match and an administrator are needed.
    /// </summary>
    [Theory]
    [InlineData(false, null, false, true)] // the interface on its own always offers it
    [InlineData(true, DeterministicGameMode.Local, true, true)]
    [InlineData(true, DeterministicGameMode.Local, false, false)]
    [InlineData(true, DeterministicGameMode.Multiplayer, true, false)]
    [InlineData(true, DeterministicGameMode.Replay, true, false)]
    public void The_debug_button_shows_for_an_administrator_in_a_local_match_only(bool serviceScene, DeterministicGameMode? mode, bool admin, bool shown) =>
        Assert.Equal(shown, ShouldShowDebugMenuButton.ShouldShow(serviceScene, mode, admin));

    /// <summary>
    /// Minutes never roll over into hours: 3600 seconds read 60:00, and 6000 widen the minutes to
    /// three digits.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(75, "01:15")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "60:00")]
    [InlineData(6000, "100:00")]
    public void The_clock_shows_whole_minutes_and_seconds(int seconds, string text) => Assert.Equal(text, GameTimeDisplay.FormatTime(seconds));

    [Fact]
    public void Resources_have_no_thousands_separator() => Assert.Equal(("12345", "0"), (TeamResourcesView.Format(12345), TeamResourcesView.Format(0)));

    /// <summary>
    /// The comparison is strict: 200 ms against a cutoff of 200 stays quiet and 201 warns. Being
    /// offline or finished rules the warning out at any latency.
    /// </summary>
    [Theory]
    [InlineData(false, true, 500, false)] // offline: never
    [InlineData(true, true, 200, false)] // exactly the cutoff
    [InlineData(true, true, 201, true)]
    [InlineData(true, false, 900, false)] // the match is over
    public void The_latency_warning_shows_above_the_cutoff_in_a_running_online_match(bool online, bool running, double ms, bool shown) =>
        Assert.Equal(shown, LatencyWarningPanel.ShouldWarn(online, running, ms, 200));

    /// <summary>
    /// The search ignores case, and a text naming both gold and crystal takes the gold icon.
    /// </summary>
    [Theory]
    [InlineData(CostMessages.NotEnoughGold, NotificationIcon.Gold)]
    [InlineData(CostMessages.NotEnoughMana, NotificationIcon.Crystal)]
    [InlineData("No GOLD and no crystal", NotificationIcon.Gold)]
    [InlineData("Population is full", NotificationIcon.Population)]
    [InlineData("Cooldown", NotificationIcon.None)]
    public void A_toast_takes_the_icon_of_the_first_resource_it_names(string text, NotificationIcon icon) =>
        Assert.Equal(icon, InGameNotifications.IconToShow(text));

    [Fact]
    public void The_same_toast_within_a_second_shows_once()
    {
        // The number is the seconds since the last toast: an equal text is dropped at 0.5 and
        // shown at 1.5, while a different one shows even at 0.1.
        Assert.False(InGameNotifications.ShouldShow("a", "a", 0.5f));
        Assert.True(InGameNotifications.ShouldShow("a", "a", 1.5f));
        Assert.True(InGameNotifications.ShouldShow("b", "a", 0.1f));
        Assert.Equal("85ms", LatencyDisplay.Format(85));
    }
}
