/*
 * Plays short scripted matches and checks what players' commands do to gold, build queues, unit
 * control and the end of the match. Most tests script an input for a given tick, step the match
 * past it, and then read the events and the frame. A few call the command code directly on a frame
 * instead. The two helpers at the end read a team's first build queue.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Headless;
using static Vallorin.Simulation.Tests.Headless.Scripts;

namespace Vallorin.Simulation.Tests.Rules;

public sealed unsafe class CommandTests
{
    /// <summary>
    /// Priority comes from the order of the command lists: gold mining beats mana mining, and
    /// resigning beats activating a slot. The last row presses a button that activates no command
    /// from either list.
    /// </summary>
    [Theory]
    [InlineData(new[] { "AttackWithUnitButton", "GarrisonUnitButton" }, "commands/attack-with-unit")]
    [InlineData(new[] { "GarrisonUnitTypeButton", "ControlUnitButton", "MineManaUnitButton" }, "commands/garrison-unit-type")]
    [InlineData(new[] { "MineGoldUnitButton", "MineManaUnitButton" }, "commands/mine-gold-unit")]
    [InlineData(new[] { "ResignCommand", "ActivateSlotCommand" }, "commands/resign")]
    [InlineData(new[] { "ActivateSlotCommand", "CancelSlotCommand" }, "commands/activate-slot")]
    [InlineData(new[] { "AttackStanceButton" }, "none")]
    public void TheFirstPressedButtonOfEachListWins(string[] buttons, string expected)
    {
        using var match = new RunningMatch(OneVsOne()).StepTo(0);
        var input = Press(1, 0, buttons).Input;

        var unit = CommandSystem.InputCommandActivated(match.Frame, input).Id;
        var team = CommandSystem.UserCommandActivated(match.Frame, input).Id;

        // The unit command is reported first and the team command only when there is none, so the
        // resign and slot rows also prove that no unit command was activated.
        Assert.Equal(expected, EventText.AssetName(unit.IsValid ? unit : team, match.Script.Assets));
    }

    [Fact]
    public void ResignAndActivateInOneTickOnlyResign()
    {
        using var match = new RunningMatch(OneVsOne(Press(400, 0, ["ResignCommand", "ActivateSlotCommand"], slot: 1))).StepTo(401);

        Assert.Empty(match.Of("EventUnitAddedToBuildQueue"));
        // Untouched gold shows that the slot press was dropped before anything was paid for.
        Assert.Equal(900, match.Team(Side.Left).Team.Gold);
        Assert.Equal([400], match.TicksOf("EventOnGameOver"));
    }

    /// <summary>
    /// Slots count from zero. Slot 2 is the last one filled and costs 225, leaving 675 gold; slot 3
    /// is the first past the end and must cost nothing.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(200, false)]
    public void ASlotPastTheLoadoutDoesNothing(int slot, bool queued)
    {
        using var match = new RunningMatch(OneVsOne(Press(400, 0, ["ActivateSlotCommand"], slot))).StepTo(401);

        Assert.Equal(queued ? 1 : 0, match.Of("EventUnitAddedToBuildQueue").Count);
        Assert.Equal(queued ? 900 - 225 : 900, match.Team(Side.Left).Team.Gold);
    }

    [Fact]
    public void APlayerOnASidesSecondTeamTapsItsOwnTeamsCards()
    {
        var config = Runtime("gametypes/coop", ["alice", "ann"], ["bob"]);
        // Ann's cards are in a different order from the default loadout, which has the archer in
        // slot 2. Only a lookup in her own team's list can turn slot 2 into a swordsman.
        var ann = Player("ann") with { Record = new RuntimePlayer { BackendId = "ann", SlottableSpecs = [Archer, Miner, Swordsman] } };
        var script = Match(config, [Player("alice"), ann, Player("bob")],
            Ready(2, 0), Ready(2, 1), Ready(2, 2), Press(400, 1, ["ActivateSlotCommand"], slot: 2));
        using var match = new RunningMatch(script).StepTo(401);

        Assert.Equal([Swordsman], QueuedCards(match, match.Team(Side.Left, 1).Entity));
        Assert.Empty(QueuedCards(match, match.Team(Side.Left, 0).Entity));
    }

    [Fact]
    public void CancelSlotRemovesTheLastQueuedCopyAndRefundsItsFullCost()
    {
        // Holding the button for three ticks queues three copies at 100 gold each. The cancel
        // takes one away and gives back 100, so 300 spent becomes 200.
        using var match = new RunningMatch(OneVsOne(
            Press(400, 0, ["ActivateSlotCommand"], slot: 1, hold: 3),
            Press(410, 0, ["CancelSlotCommand"], slot: 1))).StepTo(411);
        var (entity, team) = match.Team(Side.Left);

        Assert.Equal(900 - 2 * 100, team.Gold);
        Assert.Equal([Swordsman, Swordsman], QueuedCards(match, entity));
        // The head keeps its partly run-down timer: it was the first copy, not the cancelled last one.
        Assert.True(HeadSeconds(match, entity) < (Fixed)3 - (Fixed)10 * match.Frame.DeltaTime);
        Assert.Equal([410], match.TicksOf("EventCancelBuildingUnit"));
    }

    [Theory]
    // Two seated players: a real match, so the debug win is ignored.
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    public void TheDebugWinActsOnlyInAnUnrankedMatchWithAtMostOnePlayerSeated(bool twoPlayers, bool ranked, bool ends)
    {
        var config = Runtime(left: ["alice"], right: twoPlayers ? ["bob"] : [], ranked: ranked);
        ScriptedPlayer[] players = twoPlayers ? [Player("alice"), Player("bob")] : [Player("alice")];
        // With a single player, players.Length - 1 is 0, so both Ready entries name that player
        // and no absent player is addressed.
        var script = Match(config, players, Ready(2, 0), Ready(2, players.Length - 1), Send(400, 0, new WinGameCommand()));
        using var match = new RunningMatch(script).StepTo(401);

        Assert.Equal(ends ? [400] : [], match.TicksOf("EventOnGameOver"));
        if (ends)
        {
            // The sender's own statue is skipped: the right statue takes the hit and the left side wins.
            Assert.Equal(Side.Left, match.Frame.Global->GameOverState.WinningSide);
        }
    }

    [Fact]
    public void GiveResourcesReachesEveryLeftTeamAndNoRightTeam()
    {
        // Only alice is seated, so the second left team has no player and still has to receive the
        // resources.
        var script = Match(Runtime("gametypes/coop", ["alice"]), [Player("alice")], Send(5, 0, new GiveResourcesToFirstTeam()));
        using var match = new RunningMatch(script).StepTo(6);

        // Each left team goes from 900 gold to 1900, while the right teams below stay at 900.
        Assert.Equal([1900, 1900], match.Teams(Side.Left).Select(t => t.Team.Gold));
        Assert.Equal([1200, 1200], match.Teams(Side.Left).Select(t => t.Team.Mana));
        Assert.All(match.Teams(Side.Right), t => Assert.Equal(900, t.Team.Gold));
    }

    [Fact]
    public void ASpectatorsChatSendsNothingAndAPlayersChatGoesOutFromItsTeam()
    {
        // The watcher is not named in the runtime configuration, which makes it a spectator. Both
        // chats are sent in the same tick, so the single event expected below can only be the
        // player's.
        var script = Match(Runtime(left: ["alice"]), [Player("alice"), Player("watcher")],
            Send(5, 0, new ChatCommand()), Send(5, 1, new ChatCommand()));
        using var match = new RunningMatch(script).StepTo(6);

        var chat = Assert.Single(match.Of("EventChat"));
        Assert.StartsWith("tick=5 EventChat SendingPlayer=0 SendingTeam=" + match.Team(Side.Left).Entity, chat);
    }

    [Fact]
    public void TakingControlReleasesThePreviousUnitAndAnEnemyUnitLeavesNothingControlled()
    {
        using var match = new RunningMatch(OneVsOne()).StepTo(OneVsOneStartTick + 1);
        var frame = match.Frame;
        var own = frame.Heap.Resolve(match.Team(Side.Left).Team.AllUnits);
        // Index 0 of AllUnits is the statue, so the units used here start at index 1.
        var enemy = frame.Heap.Resolve(match.Team(Side.Right).Team.AllUnits)[1];
        var player = PlayerSlot.FromIndex(0);

        ControlUnitCommandSpec.SetUserControl(frame, player, own[1]);
        ControlUnitCommandSpec.SetUserControl(frame, player, own[2]);
        Assert.False(frame.Has<UserControl>(own[1]));
        Assert.Equal(player, frame.Get<UserControl>(own[2]).Player);

        // The enemy unit is refused, but the earlier unit is released all the same. The count of
        // zero covers both: neither own[2] nor the enemy carries the component afterwards.
        ControlUnitCommandSpec.SetUserControl(frame, player, enemy);
        Assert.Equal(0, frame.ComponentCount<UserControl>());
    }

    /// <summary>
    /// Lists the cards of the team's first build queue from head to tail, so a test can check their
    /// order as well as their number. Other queues are not read.
    /// </summary>
    private static List<AssetRefSlottableSpec> QueuedCards(RunningMatch match, EntityHandle team)
    {
        var queues = match.Frame.Heap.Resolve(match.Frame.Get<UnitSpawner>(team).BuildQueues);
        var cards = new List<AssetRefSlottableSpec>();
        foreach (var item in match.Frame.Heap.Resolve(queues[0].Queue))
        {
            cards.Add(item.SlottableSpec);
        }
        return cards;
    }

    /// <summary>
    /// Reads the item at index 0, so the queue must not be empty when this is called.
    /// </summary>
    private static Fixed HeadSeconds(RunningMatch match, EntityHandle team)
    {
        var queues = match.Frame.Heap.Resolve(match.Frame.Get<UnitSpawner>(team).BuildQueues);
        return match.Frame.Heap.Resolve(queues[0].Queue)[0].SecondsLeftToBuild;
    }
}
