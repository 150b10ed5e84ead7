/*
 * Checks how units are paid for, queued, timed, cancelled and placed on the field. Most tests get
 * a match from Started, which runs it to the start tick with ExtraCards installed, then raise
 * BuildUnit, CancelBuildUnit, AddBuildQueue or SpawnUnit directly on the frame's signals. The
 * signal acts on the frame before the call returns, so the team's gold and the list from Queue can
 * be checked without a step. Countdowns and spawns out of a queue need StepTo first, because they
 * happen while ticks run.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Headless;
using static Vallorin.Simulation.Tests.Headless.Scripts;

namespace Vallorin.Simulation.Tests.Rules;

/// <summary>
/// Unsafe because the tests set gold, mana and population through component pointers, which puts a
/// team in the wanted state without going through the game's own give and take methods.
/// </summary>
public sealed unsafe class SpawnTests
{
    /// <summary>
    /// These ids must match the Guid of the cards in ExtraCards: a signal carries only the
    /// reference, and the match finds the card by it.
    /// </summary>
    private static readonly AssetRefSlottableSpec Golem = new(new AssetGuid(7099001));
    private static readonly AssetRefSlottableSpec Hero = new(new AssetGuid(7099002));

    /// <summary>A card costing crystal, and a general card, which the pack does not have.</summary>
    private static readonly AssetObject[] ExtraCards =
    [
        new SlottableSpec { Guid = Golem.Id, Path = "test/golem", IsBuildableUnit = true, AssetRefEntityPrototype = TestContent.Asset<SlottableSpec>("cards/swordsman").AssetRefEntityPrototype, Cost = new Cost { Gold = 100, Mana = 50, Population = 2, TimeSeconds = 3 } },
        new TagsSpec { Guid = new AssetGuid(7099003), Path = "test/general-tags", Tags = [TestContent.Asset<SimulationConfig>("config/simulation-config").GeneralTagSpecRef] },
        new SlottableSpec { Guid = Hero.Id, Path = "test/hero", IsBuildableUnit = true, TagsSpec = new AssetRefTagsSpec(new AssetGuid(7099003)), AssetRefEntityPrototype = TestContent.Asset<SlottableSpec>("cards/swordsman").AssetRefEntityPrototype, Cost = new Cost { Gold = 10, Population = 1, TimeSeconds = 30 } },
    ];

    /// <summary>
    /// Golem costs 100 gold and 50 mana. With 50 gold and 0 mana both are short, yet only the gold
    /// message appears, so gold is checked first; with 500 gold and 10 mana only the crystal is
    /// short. A player of -1 stands for a build that no player asked for: it fails in the same way
    /// but sends no message.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0, "Not enough gold.")]
    [InlineData(50, 0, -1, null)]
    [InlineData(500, 10, 0, "Not enough crystal.")]
    public void AnUnaffordableCardNamesTheGoldFirstAndTellsOnlyPlayers(int gold, int mana, int player, string? message)
    {
        using var match = Started();
        var (team, _) = match.Team(Side.Left);
        match.Frame.GetPointer<Team>(team)->Gold = gold;
        match.Frame.GetPointer<Team>(team)->Mana = mana;

        // The stock is set just before this call, so the amounts in the row are what the cost
        // check sees.
        match.Frame.Signals.BuildUnit(player < 0 ? default : PlayerSlot.FromIndex(player), team, Golem, default);
        match.StepTo(match.Tick + 1);

        // The slice cuts off everything up to the first space, the tick prefix, so the expected
        // text does not depend on the tick of the refusal.
        Assert.Equal(message is null ? [] : [$"EventMessageToUser playerRef={(player < 0 ? "none" : "0")} message=\"{message}\""],
            match.Of("EventMessageToUser").Select(e => e[(e.IndexOf(' ') + 1)..]));
        // The failure event is raised in all three rows, also where no message is sent. The last
        // check shows that a refusal for crystal takes no gold either.
        Assert.Single(match.Of("EventFailedUnitAddedToBuildQueue"));
        Assert.Empty(Queue(match, team));
        Assert.Equal(gold, match.Team(Side.Left).Team.Gold);
    }

    /// <summary>
    /// The swordsman's price, which the test below expects to be taken in full and given back in
    /// full.
    /// </summary>
    private const int SwordsmanGold = 100;

    /// <summary>
    /// Runs a free and a paid build of the same card one after the other, so the only difference
    /// between the two refunds is whether gold was taken.
    /// </summary>
    [Fact]
    public void AFreeBuildCostsNothingAndRefundsNothingWhileAPaidOneRefundsItsFullCost()
    {
        using var match = Started();
        var (team, _) = match.Team(Side.Left);
        var free = new BuildUnitParams { IsFree = true, IgnoreGeneralLimits = true, BuildTimeOverride = 10 };

        // Gold is read before each step: the team's passive gold may pay while the match runs.
        var gold = match.Frame.Get<Team>(team).Gold;
        // The free build is cancelled before the paid one is queued. Cancelling goes by card and
        // not by queue entry, so two swordsmen in the queue at once would blur which of them was
        // refunded.
        match.Frame.Signals.BuildUnit(default, team, Swordsman, free);
        Assert.Equal(gold, match.Frame.Get<Team>(team).Gold);
        Assert.Equal((Fixed)10, Queue(match, team)[0].SecondsLeftToBuild);
        match.Frame.Signals.CancelBuildUnit(team, Swordsman, default);
        Assert.Equal(gold, match.Frame.Get<Team>(team).Gold);

        match.Frame.Signals.BuildUnit(default, team, Swordsman, default);
        Assert.Equal(gold - SwordsmanGold, match.Frame.Get<Team>(team).Gold);
        // 170 ticks of 1092 raw take 185640 off the 196608 raw of a 3 second build, so the unit is
        // almost done but still in the queue. The full refund therefore does not shrink with
        // progress. With 181 ticks or more the unit would have left the queue and there would be
        // nothing to cancel.
        match.StepTo(match.Tick + 170);
        gold = match.Frame.Get<Team>(team).Gold;
        match.Frame.Signals.CancelBuildUnit(team, Swordsman, default);
        Assert.Equal(gold + SwordsmanGold, match.Frame.Get<Team>(team).Gold);
    }

    /// <summary>
    /// Holding the slot for two ticks queues two units. After 60 ticks the first has lost 60
    /// deltas, and the second still has its whole 3 seconds.
    /// </summary>
    [Fact]
    public void OnlyTheHeadOfAQueueCountsDown()
    {
        using var match = Started(Press(OneVsOneStartTick + 1, 0, ["ActivateSlotCommand"], slot: 1, hold: 2));
        match.StepTo(OneVsOneStartTick + 60);
        var queue = Queue(match, match.Team(Side.Left).Entity);

        // Queued on ticks 304 and 305; the command runs before the countdown, so the head ran down on ticks 304 to 363.
        Assert.Equal((Fixed)3 - 60 * match.Frame.DeltaTime, queue[0].SecondsLeftToBuild);
        Assert.Equal((Fixed)3, queue[1].SecondsLeftToBuild);
    }

    /// <summary>
    /// A swordsman takes 2 population, so with one place left under the cap it cannot spawn
    /// although its time runs out. Freeing one more place gives exactly the cap, which is allowed.
    /// </summary>
    [Fact]
    public void AHeadThatDoesNotFitUnderThePopulationCapWaitsBelowZeroAndSpawnsOnceItFits()
    {
        using var match = Started();
        var (team, _) = match.Team(Side.Left);
        match.Frame.GetPointer<Team>(team)->Population = match.Frame.SimulationConfig.MaxPopulation - 1;
        match.Frame.Signals.BuildUnit(default, team, Swordsman, default);
        // 400 ticks are well past the 181 that a 3 second build needs, so only the population can
        // still be holding the head back.
        match.StepTo(match.Tick + 400);

        var head = Queue(match, team)[0];
        Assert.True(head.SecondsLeftToBuild < Fixed.Zero);
        // Spawn events from earlier in the match, such as those of the miners, are in the log too,
        // so the check below compares against this count.
        var spawned = match.Of("EventOnUnitSpawned").Count;

        match.Frame.GetPointer<Team>(team)->Population -= 1;
        // One tick is enough: the head has no time left, so it spawns as soon as the place is
        // there.
        match.StepTo(match.Tick + 1);

        Assert.Empty(Queue(match, team));
        Assert.Equal(spawned + 1, match.Of("EventOnUnitSpawned").Count);
        Assert.Equal(match.Frame.SimulationConfig.MaxPopulation, match.Team(Side.Left).Team.Population);
    }

    /// <summary>
    /// The sandbox divides the card's own build time by 20, while BuildTimeOverride is taken as it
    /// is: 10 stays 10 and does not become 0.5. The queue is read without a further step, so no
    /// countdown has touched the values.
    /// </summary>
    [Fact]
    public void ASandboxBuildsInATwentiethOfTheTimeButAnOverrideStaysAsItIs()
    {
        var script = Match(Runtime("gametypes/sandbox", ["alice"]), [Player("alice")], Ready(2, 0), Send(2, 0, new DisableSpawnUnits()));
        using var match = new RunningMatch(script, ExtraCards).StepTo(4);
        var (team, _) = match.Team(Side.Left);

        match.Frame.Signals.BuildUnit(default, team, Archer, default);
        match.Frame.Signals.BuildUnit(default, team, Swordsman, new BuildUnitParams { BuildTimeOverride = 10 });

        // 4.5 s is raw 294912; a twentieth is 14745.
        Assert.Equal([Fixed.FromRaw(14745), (Fixed)10], Queue(match, team).Select(i => i.SecondsLeftToBuild));
    }

    /// <summary>
    /// Hero counts as a general through its tags spec, which holds the general tag from the
    /// simulation config. The second request leaves the queue at one entry, and with
    /// IgnoreGeneralLimits the same request is accepted.
    /// </summary>
    [Fact]
    public void ASecondCopyOfAGeneralIsDroppedUnlessTheLimitIsIgnored()
    {
        using var match = Started();
        var (team, _) = match.Team(Side.Left);

        match.Frame.Signals.BuildUnit(default, team, Hero, default);
        match.Frame.Signals.BuildUnit(default, team, Hero, default);
        Assert.Single(Queue(match, team));
        // A general is already queued here, yet the check gives false for a swordsman, so the
        // limit concerns only cards with the general tag.
        Assert.True(SpawnUnitSystem.CheckForGeneralOverLimit(match.Frame, match.Frame.Get<Team>(team), TestContent.Asset<SlottableSpec>("cards/swordsman"), team) is false);

        match.Frame.Signals.BuildUnit(default, team, Hero, new BuildUnitParams { IgnoreGeneralLimits = true });
        Assert.Equal(2, Queue(match, team).Count);
    }

    /// <summary>
    /// Adding a queue for a tag moves the matching entries out of queue 0 in their order: archer,
    /// swordsman, archer becomes swordsman in queue 0 and archer, archer in queue 1.
    /// </summary>
    [Fact]
    public void ANewTaggedQueueTakesOverTheQueuedUnitsOfItsTagWithTheirTimes()
    {
        using var match = Started();
        var (team, _) = match.Team(Side.Left);
        // Enough for all three units; a refused one would change the order that is checked below.
        match.Frame.GetPointer<Team>(team)->Gold = 5000;
        match.Frame.Signals.BuildUnit(default, team, Archer, default);
        match.Frame.Signals.BuildUnit(default, team, Swordsman, default);
        match.Frame.Signals.BuildUnit(default, team, Archer, default);
        match.StepTo(match.Tick + 30);
        // Read after 30 ticks so that it differs from a fresh archer's time. If the move restarted
        // the countdown, the comparison with the new queue's head would fail.
        var headTime = Queue(match, team)[0].SecondsLeftToBuild;

        match.Frame.Signals.AddBuildQueue(team, TestContent.Asset<TagSpec>("tags/ranged"));
        // The repeated call for the same tag must add nothing, so the count at the end is 2 and
        // not 3.
        match.Frame.Signals.AddBuildQueue(team, TestContent.Asset<TagSpec>("tags/ranged"));

        Assert.Equal([Swordsman], Queue(match, team).Select(i => i.SlottableSpec));
        var ranged = Queue(match, team, 1);
        Assert.Equal([Archer, Archer], ranged.Select(i => i.SlottableSpec));
        Assert.Equal(headTime, ranged[0].SecondsLeftToBuild);
        Assert.Equal(2, match.Frame.Heap.Resolve(match.Frame.Get<UnitSpawner>(team).BuildQueues).Count);
    }

    /// <summary>
    /// Depths are raw values with 65536 to the unit, so -98304 is -1.5 and 98304 is 1.5. Miners are
    /// spread evenly between these two: three stand at -1.5, 0 and 1.5. A lone miner has no gap to
    /// share out and stands at -1.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1, -98304)]
    [InlineData(0, 2, -98304)]
    [InlineData(1, 2, 98304)]
    [InlineData(1, 3, 0)]
    [InlineData(2, 3, 98304)]
    public void MinersStandSpreadOverTheDepth(int index, int count, long raw)
        => Assert.Equal(Fixed.FromRaw(raw), SpawnUnitSystem.MinerDepth(index, count));

    /// <summary>
    /// Spawns one unit at a given position and one at the base. The height of 7 is dropped to 0 in
    /// both cases, and SpawnAtTeamBase makes the base win over the position in the request.
    /// </summary>
    [Fact]
    public void ASpawnedUnitStandsOnTheGroundBehindItsBaseFacingTheEnemyWithItsDifficultyHealth()
    {
        var config = Runtime(left: ["alice"], difficulty: Difficulty.Insane);
        using var match = new RunningMatch(Match(config, [Player("alice")], Ready(2, 0))).StepTo(303);
        var (team, _) = match.Team(Side.Right);

        var request = new SpawnUnitRequest { Position = new FixedVector3(5, 7, 1), SpawnAtTeamBase = true, ApplyRandomnessToSpawnPosition = true };
        var unit = Vallorin.Simulation.SpawnUnit.SpawnOnTeam(match.Frame, team, Swordsman, new SpawnUnitRequest { Position = new FixedVector3(5, 7, 1) });
        match.Frame.Signals.SpawnUnit(team, Swordsman, request);
        // The signal returns no entity, so the new unit is taken from the end of the team's list,
        // where units are added in spawn order.
        var atBase = match.Frame.Heap.Resolve(match.Frame.Get<Team>(team).AllUnits)[^1];

        Assert.Equal(new FixedVector3(5, 0, 1), match.Frame.Get<EntityTransform>(unit).Position);
        var position = match.Frame.Get<EntityTransform>(atBase).Position;
        Assert.Equal(Fixed.Zero, position.Y);
        // The right base stands at 40, so 42 to 44 is behind it as seen from the enemy. Shifting
        // by 16 turns whole units into raw values. A range is checked because the request asks for
        // randomness.
        Assert.InRange(position.X.RawValue, 42L << 16, 44L << 16);
        Assert.InRange(position.Z.RawValue, -3L << 16, 3L << 16);
        Assert.Equal(Direction.Left, match.Frame.Get<Movement>(unit).DirectionFacing);
        Assert.Equal((Fixed)280, match.Frame.Get<Health>(unit).Max);
        Assert.Equal(match.Frame.Get<Health>(unit).Max, match.Frame.Get<Health>(unit).Current);
        Assert.Equal(team, match.Frame.Get<TeamMember>(unit).Team);
        Assert.True(match.Frame.Has<Targetable>(unit));
    }

    /// <summary>
    /// Tries the empty handle and then the handle of a side, which is an entity but not a team.
    /// Neither may create an entity, so the total count stays the same.
    /// </summary>
    [Fact]
    public void ASpawnForNoTeamSpawnsNothing()
    {
        using var match = Started();
        var before = match.Frame.EntityCount;

        match.Frame.Signals.SpawnUnit(EntityHandle.None, Swordsman, default);
        match.Frame.Signals.SpawnUnit(match.Frame.Global->LeftSide, Swordsman, default);

        Assert.Equal(before, match.Frame.EntityCount);
    }

    /// <summary>Alice against the computer, started, with the test cards installed.</summary>
    private static RunningMatch Started(params ScriptedAction[] actions)
        => new RunningMatch(Match(Runtime(left: ["alice"]), [Player("alice")], [Ready(2, 0), .. actions]), ExtraCards).StepTo(OneVsOneStartTick);

    /// <summary>
    /// Copies one of the team's build queues into a list, head first. Index 0 is the queue a team
    /// starts with, and higher ones come from AddBuildQueue. The list is filled once, so call this
    /// again after each step or signal.
    /// </summary>
    private static List<BuildQueueItem> Queue(RunningMatch match, EntityHandle team, int index = 0)
    {
        var queues = match.Frame.Heap.Resolve(match.Frame.Get<UnitSpawner>(team).BuildQueues);
        var items = new List<BuildQueueItem>();
        foreach (var item in match.Frame.Heap.Resolve(queues[index].Queue))
        {
            items.Add(item);
        }
        return items;
    }
}
