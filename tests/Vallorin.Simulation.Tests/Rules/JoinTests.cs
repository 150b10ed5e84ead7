/*
 * Checks how a player's record seats that player on a team and what the team takes from it: the
 * loadout, the statue look and the timeout component. Each test runs only the first ticks of a
 * match and then reads the teams from the frame. One test also passes a record to the join system
 * again by hand. The helpers copy a team's player indices and cards into plain lists for
 * comparison.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Tests.Headless;
using static Vallorin.Simulation.Tests.Headless.Scripts;

namespace Vallorin.Simulation.Tests.Rules;

public sealed unsafe class JoinTests
{
    [Fact]
    public void TwoLeftPlayersAreSeatedOnTheTeamsInOrderEachWithItsOwnLoadout()
    {
        // Ann joins at tick 2, after alice, and the match stops at that tick, so the seating order
        // is settled by the order of arrival.
        var ann = Player("ann", join: 2) with { Record = new RuntimePlayer { BackendId = "ann", SlottableSpecs = [Archer] } };
        using var match = new RunningMatch(Match(Runtime("gametypes/coop", ["alice", "ann"]), [Player("alice"), ann])).StepTo(2);

        Assert.Equal([[0], [1]], match.Teams(Side.Left).Select(t => Players(match, t.Team)));
        // Alice has no cards of her own set here, so her team gets the default record's three,
        // while ann's single archer replaces the whole list on hers.
        Assert.Equal([Miner, Swordsman, Archer], Loadout(match, match.Team(Side.Left, 0).Team));
        Assert.Equal([Archer], Loadout(match, match.Team(Side.Left, 1).Team));
        Assert.All(match.Teams(Side.Left), t => Assert.True(match.Frame.Has<TeamTimeout>(t.Entity)));
    }

    [Fact]
    public void ARuntimeConfigurationWithoutCustomLoadoutsKeepsTheComputersLoadout()
    {
        var config = Runtime(left: ["alice"]);
        // Alice's record asks for an archer only. With custom loadouts off she is still seated,
        // but the team must keep the cards of its computer specification.
        config.DisableUserCustomLoadout = true;
        using var match = new RunningMatch(Match(config, [Player("alice") with { Record = new RuntimePlayer { BackendId = "alice", SlottableSpecs = [Archer] } }])).StepTo(1);

        var team = match.Team(Side.Left).Team;
        var computer = match.Frame.FindAsset(team.AiTeamSpecRef)!;
        Assert.Equal(computer.loadout, Loadout(match, team));
        Assert.Equal([0], Players(match, team));
    }

    [Fact]
    public void ARecordSentAgainSeatsThePlayerOnTheNextFreeTeamOrNowhere()
    {
        var script = Match(Runtime("gametypes/coop", ["alice"]), [Player("alice")]);
        using var match = new RunningMatch(script).StepTo(1);

        // The frame still holds the record: hearing it again is the same as receiving it again.
        HearRecordAgain(match);
        HearRecordAgain(match);

        // The left side has two teams. The first record takes team 0, the second takes team 1, and
        // the third finds no free team and changes nothing.
        Assert.Equal([[0], [0]], match.Teams(Side.Left).Select(t => Players(match, t.Team)));
        // One event comes for each of the three times the record is heard, including the last,
        // which seats nobody.
        Assert.Equal(3, match.Of("EventSideSet").Count);
    }

    [Fact]
    public void APlayersStatueLookIsUsedWithoutALevel()
    {
        var look = new StatuePersonalizationSpec { Guid = new AssetGuid(7099201), Path = "test/statue-look", StatuePrototype = new AssetRefEntityTemplate(new AssetGuid(7000603)) };
        var alice = Player("alice");
        // The record has to be changed before the match is built from it, and the look itself is
        // passed to RunningMatch so that the match can find the asset.
        alice.Record.StatuePersonalizationSpec = look;
        using var match = new RunningMatch(Match(Runtime(left: ["alice"]), [alice]), look).StepTo(1);

        var team = match.Team(Side.Left).Team;
        Assert.Equal(look.StatuePrototype, team.AssetRefStatuePrototype);
        // The wall template stands in for the look here: the left statue was built from it.
        Assert.True(match.Frame.Has<Wall>(match.Frame.Heap.Resolve(team.AllUnits)[0]));
    }

    /// <summary>
    /// Calls the join handler outside a tick and then steps once. A new system instance is enough
    /// because the record is kept in the frame.
    /// </summary>
    private static void HearRecordAgain(RunningMatch match)
    {
        new Vallorin.Simulation.Systems.PlayerJoinSystem().OnPlayerDataSet(match.Frame, PlayerSlot.FromIndex(0));
        match.StepTo(match.Tick + 1);
    }

    /// <summary>
    /// A team without a player list gives an empty result here, whereas Loadout resolves its list
    /// directly and needs a valid handle.
    /// </summary>
    private static List<int> Players(RunningMatch match, Team team)
    {
        var players = new List<int>();
        if (match.Frame.Heap.TryResolve(team.Players, out var list))
        {
            foreach (var player in list)
            {
                players.Add(player.Index);
            }
        }
        return players;
    }

    private static List<AssetRefSlottableSpec> Loadout(RunningMatch match, Team team)
    {
        var cards = new List<AssetRefSlottableSpec>();
        foreach (var card in match.Frame.Heap.Resolve(team.SlottableSpecs))
        {
            cards.Add(card);
        }
        return cards;
    }
}
