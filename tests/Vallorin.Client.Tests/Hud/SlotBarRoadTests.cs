/*
 * Plays a local match on the shipped content and drives the slot bar with clicks, as a player
 * would. Three event subscriptions fill lists that the test polls while it steps the host, so a
 * click counts only once the simulation has answered it. The match must have started before the
 * cards are looked up, and the research is clicked while the unit's build may still be running.
 */
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Hud;
using Vallorin.Simulation;
using static Vallorin.Client.Tests.Hud.HudObjects;

namespace Vallorin.Client.Tests.Hud;

/// <summary>The slot bar in a local match on the shipped content: the loadout's cards, a unit built and a research started by clicks.</summary>
[Collection(MatchCollection.Name)]
public sealed class SlotBarRoadTests
{
    [Fact]
    public void Clicking_a_unit_card_queues_and_spawns_it_and_clicking_a_research_card_starts_it()
    {
        using var session = new SessionHost();
        var runner = session.StartLocalMatch();
        var game = (DeterministicGame<Frame>)runner.Game;
        var queued = new List<PlayerSlot>();
        var spawned = new List<EntityHandle>();
        var researched = new List<PlayerSlot>();
        using var q = game.Events.Subscribe<EventUnitAddedToBuildQueue>(this, e => queued.Add(e.PlayerRef));
        using var s = game.Events.Subscribe<EventOnUnitSpawned>(this, e => spawned.Add(e.EntityRef));
        using var r = game.Events.Subscribe<EventUpgradeStartResearch>(this, e => researched.Add(e.PlayerRef));
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        session.Host.Step(10);

        var cards = EngineObject.FindObjectsOfType<SlotItem>().Where(i => i.gameObject.activeInHierarchy).Select(i => i.slottableSpec!.Name).ToArray();
        // The sequence is compared in order, so a card that moves to another place fails as well
        // as a missing one.
        Assert.Equal(["Miner", "Swordsman", "Archer", "Tempered Mail", "Vault", "Snow Squall", "Warlord"], cards);
        var swordsman = Find<SlotItem>("SlotItemSwordsman")!;
        Assert.Equal(SlotKind.Unit, swordsman.kind);
        Assert.Equal(SlotKind.Research, Find<SlotItem>("SlotItemTemperedMail")!.kind);
        Assert.Equal(1, swordsman.group!.alpha);

        // Units may have spawned before the click, so only growth beyond this count proves
        // anything.
        var before = spawned.Count;
        session.Host.Click(Find<Button>("SlotSwordsman")!.rectTransform!.WorldRect.center);
        Assert.True(session.Host.StepUntil(() => queued.Contains(PlayerSlot.FromIndex(0)), 120));
        // The queued event comes from the simulation; the card gets up to 30 more steps to follow
        // it.
        Assert.True(session.Host.StepUntil(() => swordsman.inBuildQueuePanel!.activeSelf, 30));
        Assert.Equal("1", swordsman.numberInBuildQueue!.text);
        Assert.InRange(swordsman.FillAmount, 0.01f, 1f);

        session.Host.Click(Find<Button>("SlotTemperedMail")!.rectTransform!.WorldRect.center);
        Assert.True(session.Host.StepUntil(() => researched.Contains(PlayerSlot.FromIndex(0)), 120));

        // The panel closing shows that the build has left the queue, so the spawn is checked only
        // after it.
        Assert.True(session.Host.StepUntil(() => !swordsman.inBuildQueuePanel!.activeSelf, 600));
        Assert.True(spawned.Count > before);
        // The newest spawn is traced from its TeamMember to the card asset, which proves which
        // unit was built.
        var last = spawned[^1];
        var frame = game.Frames.Verified;
        Assert.True(frame.TryGet<TeamMember>(last, out var member));
        Assert.Equal("Swordsman", frame.FindAsset<SlottableSpec>(member.SlottableSpecRef.Id)!.Name);
    }
}
