/*
 * Checks the life of a research: start, payment, completion, cancelling and refusal, plus the
 * computer team's choice of what to research. The fixture registers a card with the given levels
 * and gives the left team 1000 gold. Start goes through BeginResearch, stepping the world lets the
 * registered ResearchSystem finish a level, and Status reads the result. Refusals are recognised
 * by their events and by gold that has not moved.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Economy;

public sealed unsafe class ResearchTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly EconomyWorld World = new(new ResearchSystem());
        /// <summary>
        /// A second instance for direct calls such as OnInit and CancelResearch. The one passed to
        /// the world runs on each step, and both work on the same frame.
        /// </summary>
        public readonly ResearchSystem System = new();
        public readonly AssetRefSlottableSpec Card;

        public Fixture(params ResearchLevel[] levels)
        {
            System.OnInit(World.F);
            var spec = World.World.Add(new CapturePointBonusResearchSpec());
            Card = new AssetRefSlottableSpec(World.World.Add(new SlottableSpec
            {
                RefResearchSpec = new AssetRefResearchSpec(spec.Guid),
                Cost = new Cost { Gold = 100, TimeSeconds = 10 },
                ResearchLevels = levels,
            }).Guid);
            TeamSystem.GiveGold(World.F, World.Left, 1000);
        }

        public ResearchStatus Status => ResearchSpec.CurrentResearchStatus(World.F, World.Left, Card);

        /// <summary>
        /// One argument sets both trailing flags, so a free start costs nothing and also skips the
        /// waiting time.
        /// </summary>
        public void Start(bool free = false) =>
            ResearchSystem.BeginResearch(World.F, PlayerSlot.FromIndex(0), World.Left, Card, free, free);

        public void Dispose() => World.Dispose();
    }

    private static ResearchLevel Level(int gold, int seconds) => new() { Cost = new Cost { Gold = gold, TimeSeconds = seconds } };

    [Fact]
    public void ALevelFinishesOnTheFirstTickPastItsDurationAndTheLastOneIsFull()
    {
        using var fx = new Fixture(Level(100, 10), Level(200, 10));
        fx.Start();
        Assert.Equal(900, fx.World.Gold(fx.World.Left));
        Assert.Single(fx.World.World.Events<EventUpgradeStartResearch>());

        // Started at 10 s; 601 ticks of 1092 raw bring the clock to just under 20 s, the next tick sees it past 20 s.
        fx.World.World.Step(601);
        Assert.True(fx.Status.IsResearching);
        fx.World.World.Step();
        Assert.Equal((1, false, true), (fx.Status.ResearchLevel, (bool)fx.Status.IsResearching, (bool)fx.Status.IsResearched));

        // The second start charges the second level's price: 900 - 200 = 700. The finished first
        // level does not block it.
        fx.Start();
        Assert.Equal(700, fx.World.Gold(fx.World.Left));
        fx.World.World.Step(603);
        Assert.Equal((2, true), (fx.Status.ResearchLevel, (bool)fx.Status.IsFullyResearched));
        Assert.Equal(2, fx.World.World.Events<EventResearchFinished>().Count);

        // Both levels are done, so there is nothing left to buy. The attempt raises the failure
        // event and a message to the player.
        fx.Start();
        Assert.Single(fx.World.World.Events<EventFailedUpgradeStartResearch>());
        Assert.Contains(fx.World.World.Events<EventMessageToUser>(), m => m.message == ResearchSystem.MaxLevelMessage);
    }

    [Theory]
    [InlineData(0, 0, CostMessages.NotEnoughGold)]
    [InlineData(2000, 0, CostMessages.NotEnoughGold)]
    [InlineData(0, 50, CostMessages.NotEnoughMana)]
    public void ShortfallsAreRefusedInOrderAndChangeNothing(int extraGoldNeeded, int mana, string message)
    {
        using var fx = new Fixture(new ResearchLevel { Cost = new Cost { Gold = 1000 + extraGoldNeeded, Mana = mana, TimeSeconds = 1 } });
        // The first case costs exactly 1000, so taking 1 gold leaves the team one short. The mana
        // case keeps all 1000, which is just enough gold, so the check moves on and reports the
        // missing 50 mana.
        if (extraGoldNeeded == 0 && mana == 0)
        {
            TeamSystem.TakeGold(fx.World.F, fx.World.Left, 1);
        }

        fx.Start();

        Assert.False(fx.Status.IsResearching);
        Assert.Single(fx.World.World.Events<EventFailedUpgradeStartResearch>());
        Assert.Equal(message, Assert.Single(fx.World.World.Events<EventMessageToUser>()).message);
    }

    [Fact]
    public void AComputerTeamIsRefusedWithoutAMessage()
    {
        using var fx = new Fixture(Level(5000, 1));

        // The level costs 5000 against 1000 gold. With no player slot the failure event is still
        // raised, carrying PlayerSlot.None, but no one receives a message.
        ResearchSystem.BeginResearch(fx.World.F, PlayerSlot.None, fx.World.Left, fx.Card, false, false);

        Assert.Equal(PlayerSlot.None, Assert.Single(fx.World.World.Events<EventFailedUpgradeStartResearch>()).PlayerRef);
        Assert.Empty(fx.World.World.Events<EventMessageToUser>());
    }

    [Fact]
    public void CancellingRefundsOnceAndAGivenLevelFinishesInTheSameTickWithoutRefund()
    {
        using var fx = new Fixture(Level(300, 10), Level(200, 10));
        fx.Start();
        fx.System.CancelResearch(fx.World.F, fx.World.Left, fx.Card);
        // The repeated cancel finds nothing in progress. A second refund would bring the team to
        // 1300.
        fx.System.CancelResearch(fx.World.F, fx.World.Left, fx.Card);
        Assert.Equal(1000, fx.World.Gold(fx.World.Left));
        Assert.False(fx.Status.IsResearching);

        fx.Start(free: true);
        // Nothing was paid for this start, so cancelling must not hand out the level's 300 gold.
        fx.System.CancelResearch(fx.World.F, fx.World.Left, fx.Card);
        Assert.Equal(1000, fx.World.Gold(fx.World.Left));

        fx.Start(free: true);
        // The level normally takes 10 seconds; a given one is complete after a single step.
        fx.World.World.Step();
        Assert.Equal(1, fx.Status.ResearchLevel);
    }

    [Theory]
    // The card's price is the computer's budget; both levels cost what the case says. The team has 1000 gold and no
    // mana; `level` levels are done and `researching` says whether the next one is in progress.
    [InlineData(100, 100, 0, 0, false, true)]
    [InlineData(100, 2000, 0, 0, false, false)]
    [InlineData(100, 100, 50, 0, false, false)]
    [InlineData(100, 100, 0, 0, true, false)]
    [InlineData(100, 100, 0, 1, false, true)]
    [InlineData(100, 100, 0, 2, false, false)]
    [InlineData(1500, 100, 0, 0, false, false)]
    public void AComputerTeamDoesNotAskForAResearchTheResearchSystemWouldRefuse(int cardGold, int levelGold, int levelMana, int level,
        bool researching, bool starts)
    {
        var levelCost = new Cost { Gold = levelGold, Mana = levelMana, TimeSeconds = 10 };
        // Two equal levels let the level parameter cover all stages: none done, one done with
        // another open, and both done.
        using var fx = new Fixture(new ResearchLevel { Cost = levelCost }, new ResearchLevel { Cost = levelCost });
        var f = fx.World.F;
        var team = fx.World.Left;
        // The fixture fixes the card's price at 100, so the budget is changed on the registered
        // asset before the AI reads it. At 1500 it exceeds the team's 1000 gold and nothing is
        // started.
        f.FindAsset(fx.Card)!.Cost.Gold = cardGold;
        f.Heap.Resolve(f.Get<Research>(team).Progress)[fx.Card] = new ResearchStatus
        {
            ResearchLevel = level, IsResearched = level > 0, IsFullyResearched = level == 2, IsResearching = researching,
        };
        // The card is the only entry the AI can choose, so an unsuitable card means no research at
        // all.
        f.GetPointer<Team>(team)->SlottableSpecs = fx.World.World.List(fx.Card);
        // The computer researches only while a unit is being built.
        var queue = new BuildQueue { Queue = fx.World.World.List(new BuildQueueItem { SecondsLeftToBuild = 5 }) };
        f.Set(team, new UnitSpawner { BuildQueues = fx.World.World.List(queue) });

        TeamAiSystem.ResearchUpgrades(f, team, f.GetPointer<Team>(team), f.GetPointer<UnitSpawner>(team));

        // The AI has to rule out a hopeless research by itself. Being turned down by BeginResearch
        // would also start nothing, but it would leave a failure event here.
        Assert.Empty(fx.World.World.Events<EventFailedUpgradeStartResearch>());
        Assert.Equal(starts, fx.World.World.Events<EventUpgradeStartResearch>().Count == 1);
        // The charge is the level's price, not the card's. A started research leaves 900 of the
        // 1000 gold.
        Assert.Equal(starts ? 1000 - levelGold : 1000, fx.World.Gold(team));
    }
}
