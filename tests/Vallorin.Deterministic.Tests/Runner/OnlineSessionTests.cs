/*
 * Plays whole matches through OnlineMatch, where clients and a simulated relay step in turn, and
 * checks what each session verified, predicted and reported. Probe definitions note the inputs
 * each simulated tick received. A round steps the running clients first and then the relay, so
 * tests that need one client alone, or something done between the two, step them by hand. Seeds
 * are fixed, which makes the delays the same on each run.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Runner;

public sealed class OnlineSessionTests
{
    [Fact]
    public void LocalInputGoesOutWithTheInputDelay()
    {
        var probes = new List<ProbeDefinition>();
        // The factory runs once per client in player order, so probes[0] holds the notes of client
        // 0.
        using var match = new OnlineMatch(players: 2, inputDelay: 2, maxDelaySteps: 0, seed: 1, definition: () =>
        {
            probes.Add(new ProbeDefinition());
            return probes[^1];
        });

        match.RunUntilVerified(6);

        // Predicted runs of a tick are filtered out. ToDictionary would throw on a repeated key,
        // so this also checks that a tick is verified only once.
        var verified = probes[0].Notes.Where(n => n.Verified).ToDictionary(n => n.Tick);
        // With a delay of 2, input first goes out for tick 3, and ticks 1 and 2 have none from
        // either player.
        foreach (var tick in new[] { 1, 2 })
        {
            Assert.Equal(DeterministicInputFlags.PlayerNotPresent, verified[tick].Flags[0]);
            Assert.Equal(DeterministicInputFlags.PlayerNotPresent, verified[tick].Flags[1]);
        }
        Assert.Equal(ToyScript.InputOf(0, 3), verified[3].Inputs[0]);
        Assert.Equal(ToyScript.InputOf(1, 6), verified[6].Inputs[1]);
    }

    [Fact]
    public void VerifiedWaitsForEveryPlayerWhilePredictionRunsAheadToTheWindow()
    {
        using var match = new OnlineMatch(players: 2, inputDelay: 0, maxDelaySteps: 0, seed: 1);
        var ahead = match.Clients[0];

        // Only client 0 and the relay step, so player 1 sends nothing and no tick is confirmed. In
        // 20 steps the client predicts up to tick 8 and stops there, with tick 0 still verified.
        for (var i = 0; i < 20; i++)
        {
            ahead.Session.Advance(1);
            match.Transport.Advance();
        }

        var frames = ahead.Game().Frames;
        Assert.Equal(0, ahead.Session.VerifiedTick);
        Assert.Equal(8, ahead.Session.PredictedTick);
        Assert.Equal(0, frames.Verified.Number);
        Assert.Equal(8, frames.Predicted.Number);
        Assert.Equal(7, frames.PredictedPrevious.Number);
        Assert.False(frames.Predicted.IsVerified);

        // Once client 1 steps too, the held client has to get going again.
        match.RunUntilVerified(12);
        Assert.True(ahead.Session.VerifiedTick >= 12);
    }

    [Fact]
    public void RelaySubstitutesAPlayerWhoLeft()
    {
        var probes = new List<ProbeDefinition>();
        using var match = new OnlineMatch(players: 2, inputDelay: 0, maxDelaySteps: 2, seed: 5, definition: () =>
        {
            probes.Add(new ProbeDefinition());
            return probes[^1];
        });
        match.RunUntilVerified(5);

        match.Clients[1].Shutdown();
        // A stopped runner is no longer among the match's sessions, so only client 0 is waited
        // for.
        match.RunUntilVerified(30);

        const DeterministicInputFlags substituted = DeterministicInputFlags.PlayerNotPresent | DeterministicInputFlags.ReplacedByServer;
        var last = probes[0].Last(30);
        Assert.True(last.Verified);
        Assert.Equal(substituted, last.Flags[1]);
        Assert.Equal(default(Input), last.Inputs[1]);
        Assert.Equal(DeterministicInputFlags.None, last.Flags[0] & substituted);
    }

    [Fact]
    public void ChecksumMismatchReachesEveryClientWithItsTick()
    {
        using var match = new OnlineMatch(players: 2, inputDelay: 1, maxDelaySteps: 2, seed: 3);
        var errors = new List<(int Client, int Tick)>();
        for (var c = 0; c < match.Clients.Count; c++)
        {
            // A for loop has one variable for all its rounds; without this copy both callbacks
            // would report client 2.
            var client = c;
            CallbackDispatcher.Subscribe<CallbackChecksumError>(this, e => errors.Add((client, e.Tick)), match.Clients[c]);
        }
        match.Transport.TamperChecksum(PlayerSlot.FromIndex(1), 6);

        match.RunUntilVerified(20);
        // Reports can still be on their way when tick 20 is verified. Three more rounds exceed the
        // largest delay of 2 steps.
        match.Round();
        match.Round();
        match.Round();

        Assert.Equal([6], match.Transport.ChecksumMismatches);
        // Sorted because the delays decide which client hears first.
        Assert.Equal([(0, 6), (1, 6)], errors.Order());
        Assert.All(match.Clients, c => Assert.Equal(1, c.Session.ChecksumErrorCount));
    }

    [Fact]
    public void SpectatorKeepsVerifiedFramesOnlyFromTheConfirmedStream()
    {
        using var match = new OnlineMatch(players: 2, inputDelay: 1, maxDelaySteps: 3, seed: 11, spectator: true);
        var spectator = match.Spectator!;
        // Attached before the first round, so the log misses no event.
        var events = new EventLog(spectator.Game);

        match.RunUntilVerified(40);

        Assert.Empty(spectator.Game.LocalPlayers);
        Assert.True(spectator.Session.IsSpectating);
        Assert.Equal(spectator.Session.VerifiedTick, spectator.Session.PredictedTick);
        Assert.Same(spectator.Game.Frames.Verified, spectator.Game.Frames.Predicted);
        Assert.Equal(0, spectator.Session.RollbackCount);
        // Sessions may have run past tick 40 by different amounts, so both lists are cut to the
        // same range.
        var player = match.Clients[0].Game.Checksums.Where(c => c.Tick <= 40);
        Assert.Equal(player, spectator.Game.Checksums.Where(c => c.Tick <= 40));
        Assert.Equal(events.Entries.Count, events.Entries.Distinct().Count());
    }

    [Theory]
    [InlineData(3, 11UL, 0)]
    [InlineData(3, 11UL, 7)]
    [InlineData(5, 2UL, 20)]
    public void AFedSpectatorRoundsBehindVerifiesAsOneServicedInTurn(int maxDelaySteps, ulong seed, int roundsBehind)
    {
        // Two runs of one match on one seed: one with a spectator serviced in turn, one with a fed spectator, rounds behind.
        using var serviced = new OnlineMatch(players: 2, inputDelay: 1, maxDelaySteps: maxDelaySteps, seed: seed, spectator: true);
        using var fedMatch = new OnlineMatch(players: 2, inputDelay: 1, maxDelaySteps: maxDelaySteps, seed: seed);
        // The feed takes the place of a spectator in this match, so its session is stepped by the
        // test.
        var feed = fedMatch.Transport.ConnectSpectatorFeed();
        var fed = MatchRunner.Start(ToyRuns.Toy, ToyRuns.Online(feed, 2, 1, DeterministicGameMode.Spectating));
        try
        {
            var rounds = new Queue<(SpectatorFeed.Round Round, int Verified)>();
            for (var round = 0; round < 120; round++)
            {
                serviced.Round();
                // The clients are stepped here and not through Round, because the feed's share
                // must be taken after they have sent and before the relay advances. That is the
                // point at which the other match steps its spectator.
                foreach (var client in fedMatch.Clients)
                {
                    client.Session.Advance(1);
                }
                rounds.Enqueue((feed.TakeRound(fedMatch.Transport.Step), serviced.Spectator!.Session.VerifiedTick));
                fedMatch.Transport.Advance();
                // Holds back the newest rounds. With 7 behind, the first is replayed once an
                // eighth is queued, and then one goes in and one comes out. With 0 each is
                // replayed at once.
                while (rounds.Count > roundsBehind)
                {
                    var (taken, verified) = rounds.Dequeue();
                    feed.Receive(taken);
                    fed.Session.Advance(1);
                    // The expected tick was stored with the round, so the fed spectator is
                    // compared with the serviced one as it stood then, not as it stands now.
                    Assert.Equal(verified, fed.Session.VerifiedTick);
                }
            }

            // Guards against two sessions that agree only because neither moved; even 20 rounds
            // behind, 100 rounds are replayed.
            Assert.True(fed.Session.VerifiedTick > 60);
            // The serviced spectator may be further on, so its list is cut at the fed one's tick.
            Assert.Equal(serviced.Spectator!.Game.Checksums.Where(c => c.Tick <= fed.Session.VerifiedTick), fed.Game.Checksums);
        }
        finally
        {
            fed.Shutdown();
        }
    }
}
