using Vallorin.Server.Realtime;
using Vallorin.Services.Realtime;

namespace Vallorin.Server.Tests.Realtime;

public sealed class RealtimeTransportTests
{
    /// <summary>The test server's clock stands still, so the relay's rate would never refill while the runners step faster than real time.</summary>
    private static ServerOptions UnlimitedRelay(ServerOptions options) => options with { RelayRateLimit = new(1_000_000, 1_000_000) };

    [Fact]
    public void TwoRunnersOnTheServersRelayStepTheMatchTheLocalRunnerPlays()
    {
        using var server = TestServer.Start(adjust: UnlimitedRelay);
        using var match = new RelayMatch(server, "resign.json");
        var clients = match.Connect(2);
        var (a, b) = (clients[0].Client, clients[1].Client);
        try
        {
            var (ta, tb) = match.StartDuel("relay-duel", clients);
            Assert.Equal([0], ta.LocalPlayers.Select(p => p.Index));
            Assert.Equal([1], tb.LocalPlayers.Select(p => p.Index));

            match.Start(ta);
            match.Start(tb);
            match.PlayTo(match.Script.Ticks);

            // The relay confirms the same input the local runner takes, so every checksum is the local runner's.
            var golden = match.LocalChecksums();
            Assert.NotEmpty(golden);
            Assert.Equal(golden.Take(match.Seats[0].Checksums.Count), match.Seats[0].Checksums);
            Assert.Equal(match.Seats[0].Checksums, match.Seats[1].Checksums);
            Assert.True(match.Seats[0].Checksums.Count >= 20, $"only {match.Seats[0].Checksums.Count} checksum lines");
            Assert.True(match.Seats.All(s => s.GameOver));
            Assert.Empty(server.Host.ChecksumMismatches);
            Assert.True(ta.RoundTripTimeMs >= 0);
        }
        finally
        {
            a.Dispose();
            b.Dispose();
        }
    }

    [Fact]
    public void A_player_cut_off_mid_match_rejoins_its_room_on_the_same_session_and_both_end_alike()
    {
        using var server = TestServer.Start(adjust: UnlimitedRelay);
        using var match = new RelayMatch(server, "resign.json");
        var clients = match.Connect(2);
        var (a, b) = (clients[0].Client, clients[1].Client);
        try
        {
            var (ta, tb) = match.StartDuel("relay-rejoin", clients);
            var seatA = match.Start(ta);
            var seatB = match.Start(tb);

            match.PlayTo(600);
            // B drops: the relay stands in for its slot, and A plays on without it.
            b.Disconnect();
            seatB.Paused = true;
            match.PlayTo(900, eachRound: () => b.Service());
            Assert.True(seatA.VerifiedTick >= 900);
            Assert.InRange(seatB.VerifiedTick, 600, 700);

            Assert.True(b.ReconnectAndRejoin());
            RelayMatch.Until(() => b.InRoom, b);
            Assert.Equal("relay-rejoin", b.CurrentRoom!.Name);
            seatB.Paused = false;
            // The relay's history brings B up to A, and B's own resignation at tick 1500 ends the match for both.
            match.PlayTo(match.Script.Ticks);

            Assert.True(seatA.GameOver && seatB.GameOver);
            Assert.Equal(seatA.Checksums, seatB.Checksums);
            Assert.True(seatA.Checksums.Count >= 20, $"only {seatA.Checksums.Count} checksum lines");
            Assert.Empty(server.Host.ChecksumMismatches);
        }
        finally
        {
            a.Dispose();
            b.Dispose();
        }
    }

    [Fact]
    public void A_player_whose_first_records_come_after_the_deadline_still_joins_with_its_player_data()
    {
        using var server = TestServer.Start(adjust: UnlimitedRelay);
        using var match = new RelayMatch(server, "resign.json");
        var clients = match.Connect(2);
        var (a, b) = (clients[0].Client, clients[1].Client);
        try
        {
            var (ta, tb) = match.StartDuel("relay-late", clients);
            var seatA = match.Start(ta);
            var seatB = match.Start(tb);

            // B hangs before its first tick while the relay's clock runs ten seconds on: A plays on alone.
            seatB.Paused = true;
            // A's first records start the relay's clock.
            for (var round = 0; round < 20; round++)
            {
                seatA.Step();
                b.Service();
                Thread.Sleep(2);
            }
            server.Clock.Advance(TimeSpan.FromSeconds(10));
            match.PlayTo(400, eachRound: () => b.Service());
            Assert.Equal(0, seatB.VerifiedTick);

            // B's first record, with its player data, is for a tick the relay gave up on; the data rides a later one.
            seatB.Paused = false;
            match.PlayTo(match.Script.Ticks);

            Assert.Equal(seatA.Checksums, seatB.Checksums);
            Assert.True(seatA.GameOver && seatB.GameOver);
            Assert.True(seatA.BothJoined, "B's player data never reached the match");
            Assert.Empty(server.Host.ChecksumMismatches);
        }
        finally
        {
            a.Dispose();
            b.Dispose();
        }
    }
}
