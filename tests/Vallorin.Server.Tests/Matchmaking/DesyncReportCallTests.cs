/*
 * Pairs two accounts in a queue, ranked or casual, and lets both report that their checksums
 * disagreed. The server log must hold one line for the first report, and a third account outside
 * the match must be answered with MatchNotFound. Player signs in a client and Ticket queues it,
 * and the match exists only once both tickets are in.
 */
using Vallorin.Services;

namespace Vallorin.Server.Tests.Matchmaking;

/// <summary>A member's report that its checksum disagreed, through the services' own calls.</summary>
public sealed class DesyncReportCallTests
{
    private static (OnlineServices Services, LoginResult Login) Player(TestServer server)
    {
        var services = server.Client();
        // The fresh GUID gives each call an account of its own, so the three players are never the
        // same one.
        return (services, services.LoginDevice("desync-" + Guid.NewGuid().ToString("N")));
    }

    private static string Ticket(OnlineServices services, LoginResult login, string queue) =>
        services.Await<string>((ok, fail) => services.Backend.CreateMatchmakingTicket(login.Entity, new MatchmakingTicketAttributes(1200, login.PlayerId, "1.0.0", "us"), 120, queue, ok, fail));

    [Theory]
    [InlineData("ranked")]
    [InlineData("casual")]
    public void Members_report_a_match_out_of_sync_once_and_anybody_else_is_refused(string queue)
    {
        using var server = TestServer.Start();
        var (a, loginA) = Player(server);
        var (b, loginB) = Player(server);
        var (c, _) = Player(server);
        Ticket(a, loginA, queue);
        // The second ticket completes the pair, so reading it back right away already gives a
        // match id.
        var ticketB = Ticket(b, loginB, queue);
        var matchId = b.Await<MatchmakingTicket>((ok, fail) => b.Backend.GetMatchmakingTicket(ticketB, queue, ok, fail)).MatchId!;
        var match = a.Await<MatchmakingMatch>((ok, fail) => a.Backend.GetMatch(matchId, queue, true, ok, fail));
        // Members are listed in the order their tickets came in, and each carries the attributes
        // it queued with as JSON text.
        Assert.Equal([loginA.PlayerId, loginB.PlayerId], match.Members.Select(m => System.Text.Json.JsonDocument.Parse(m.AttributesJson!).RootElement.GetProperty("BackendId").GetString()));

        a.Await((ok, fail) => a.Backend.ReportChecksumMismatch(matchId, 360, ok, fail));
        b.Await((ok, fail) => b.Backend.ReportChecksumMismatch(matchId, 300, ok, fail));
        // The reports name ticks 360 and 300. The expected line carries 360, the tick of the
        // report that came first, although the later one names a lower tick.
        Assert.Single(server.ServerLog, l => l.Contains($"match {matchId} is out of sync from tick 360", StringComparison.Ordinal) && l.Contains("it is not rated", StringComparison.Ordinal));

        var refused = c.AwaitError((ok, fail) => c.Backend.ReportChecksumMismatch(matchId, 300, ok, fail));
        Assert.Equal(BackendErrorCode.MatchNotFound, refused.Code);
        foreach (var services in new[] { a, b, c }) services.Dispose();
    }
}
