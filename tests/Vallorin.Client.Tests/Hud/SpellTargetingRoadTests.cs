/*
 * Follows a spell card from the click to the simulation's answer in a local match. One test casts
 * in two clicks, one shows that a card without a caster skips targeting, and one runs through the
 * ways to cancel. Each subscribes to the spell events before the match starts and looks at the
 * manager, the casting area and the range line as well as the events, so the interface and the
 * simulation are both checked.
 */
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Hud;
using Vallorin.Simulation;
using static Vallorin.Client.Tests.Hud.HudObjects;

namespace Vallorin.Client.Tests.Hud;

/// <summary>Two-click casting in a local match on the shipped content: the spell card, the casting area, the cast, and cancelling.</summary>
[Collection(MatchCollection.Name)]
public sealed class SpellTargetingRoadTests
{
    [Fact]
    public void A_targeted_spell_card_opens_targeting_and_a_click_on_the_casting_area_casts_it_there()
    {
        using var session = new SessionHost();
        var runner = session.StartLocalMatch();
        var game = (DeterministicGame<Frame>)runner.Game;
        var cast = new List<(PlayerSlot Player, AssetRefSlottableSpec Card)>();
        // Refusal texts are collected only to explain a failure: they become the message if no
        // cast arrives.
        var refused = new List<string>();
        using var a = game.Events.Subscribe<EventSpellActivated>(this, e => cast.Add((e.PlayerRef, e.AssetRefSlottableSpec)));
        using var m = game.Events.Subscribe<EventMessageToUser>(this, e => refused.Add(e.message ?? ""));
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        session.Host.Step(10);

        var manager = EngineObject.FindObjectsOfType<SpellCastingManager>().Single();
        var card = Find<Button>("SlotSnowSquall")!;
        session.Host.Click(card.rectTransform!.WorldRect.center);
        // Targeting is on straight after the click, with no answer from the simulation needed.
        Assert.True(manager.IsTargeting);
        Assert.Equal("Snow Squall", game.Frames.Predicted.FindAsset<SlottableSpec>(manager.CurrentSpellCaster!.slottableSpecAsset.Id)!.Name);
        // The range line and the casting area are looked up only after these steps, which give the
        // interface time to show them.
        session.Host.Step(2);
        var range = EngineObject.FindObjectsOfType<CastingRange>().Single();
        Assert.NotNull(range.ShownLimitX);
        Assert.True(Find<Image>("CastingRangeLine") is not null, "the range line shows");
        var area = Find<Button>(MatchHudInput.CastingAreaName)!;
        // An area without width could not be hit, and the click below would then fail for a less
        // obvious reason.
        Assert.True(area.rectTransform!.WorldRect.width > 0, $"the casting area has a width: {area.rectTransform.WorldRect}");

        // No command went yet: the card's click only began targeting.
        session.Host.Step(10);
        // Ten steps have passed since targeting was seen, so a command sent by the first click had
        // time to show.
        Assert.Empty(cast);

        session.Host.Click(area.rectTransform.WorldRect.center);
        // Targeting ends with the click itself, before the simulation has confirmed the cast.
        Assert.False(manager.IsTargeting);
        Assert.True(session.Host.StepUntil(() => cast.Count > 0, 120), string.Join("; ", refused));
        Assert.Equal(PlayerSlot.FromIndex(0), cast[0].Player);
        Assert.Equal("Snow Squall", game.Frames.Predicted.FindAsset<SlottableSpec>(cast[0].Card.Id)!.Name);
        // The casting area leaves with the targeting, so a further click on the field finds
        // nothing to cast with.
        Assert.Null(Find<Button>(MatchHudInput.CastingAreaName));
    }

    [Fact]
    public void A_spell_card_without_a_caster_sends_its_command_on_the_click_without_targeting()
    {
        using var session = new SessionHost();
        var runner = session.StartLocalMatch();
        var game = (DeterministicGame<Frame>)runner.Game;
        // Success and failure both count, because the test asks only whether a command reached the
        // simulation.
        var answered = 0;
        using var a = game.Events.Subscribe<EventSpellActivated>(this, _ => answered++);
        using var f = game.Events.Subscribe<EventFailedSpellActivated>(this, _ => answered++);
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        session.Host.Step(10);
        var squall = new AssetRefSlottableSpec(new AssetGuid(7490022));
        // Its caster now casts another card, so the squall has none.
        Vallorin.Hud.Spells.SpellCaster.For(squall)!.slottableSpecAsset = new AssetRefSlottableSpec(new AssetGuid(1));
        // The lookup goes by the card that a caster names, so changing that one field is enough to
        // leave the squall without one.
        Assert.Null(Vallorin.Hud.Spells.SpellCaster.For(squall));

        session.Host.Click(Find<Button>("SlotSnowSquall")!.rectTransform!.WorldRect.center);

        // Checked before any further waiting, so targeting that opened with the click would be
        // seen here.
        Assert.False(EngineObject.FindObjectsOfType<SpellCastingManager>().Single().IsTargeting);
        // The simulation answers the command: cast at no position, or refused there.
        Assert.True(session.Host.StepUntil(() => answered > 0, 120));
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("right button")]
    [InlineData("cancel control")]
    [InlineData("game over")]
    public void Cancelling_ends_targeting_without_a_command(string how)
    {
        using var session = new SessionHost();
        var runner = session.StartLocalMatch();
        var game = (DeterministicGame<Frame>)runner.Game;
        // Counts successful and failed casts alike, so that a command sent by mistake is noticed
        // even when the simulation refuses it.
        var commands = 0;
        using var a = game.Events.Subscribe<EventSpellActivated>(this, _ => commands++);
        using var f = game.Events.Subscribe<EventFailedSpellActivated>(this, _ => commands++);
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        session.Host.Step(10);
        var manager = EngineObject.FindObjectsOfType<SpellCastingManager>().Single();
        session.Host.Click(Find<Button>("SlotSnowSquall")!.rectTransform!.WorldRect.center);
        Assert.True(manager.IsTargeting);
        var area = Find<Button>(MatchHudInput.CastingAreaName)!;
        // Taken while the area exists; the right click lands where a left click would have cast.
        var middle = area.rectTransform!.WorldRect.center;

        switch (how)
        {
            case "escape":
                session.Host.PressKey(KeyCode.Escape);
                break;
            case "right button":
                session.Host.Click(middle, MouseButton.Right);
                break;
            case "game over":
                session.Assets.onResignRequested.Raise();
                // The resignation has to pass through the match before targeting ends, so this
                // case waits while the others are checked right after the input.
                Assert.True(session.Host.StepUntil(() => !manager.IsTargeting, 600));
                break;
            // Covers "cancel control", the one row without a case label of its own.
            default:
                session.Host.Click(Find<Button>(MatchHudInput.CancelCastName)!.rectTransform!.WorldRect.center);
                break;
        }
        Assert.False(manager.IsTargeting);
        Assert.Null(Find<Button>(MatchHudInput.CastingAreaName));
        Assert.Null(Find<Image>("CastingRangeLine"));
        // Leaves time for a stray command to be answered; without it the count could be zero
        // merely because it was read too early.
        session.Host.Step(30);
        Assert.Equal(0, commands);
    }
}
