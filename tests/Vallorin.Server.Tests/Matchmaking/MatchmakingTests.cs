/*
 * Tests matchmaking through raw HTTP calls, so that status codes, JSON names and numeric error
 * codes are checked as they travel. Player holds one signed-in session and sends its ticket with
 * each request: CreateTicket hands back whatever the server answers, while Ticket and Read insist
 * on success first. Each test that needs a server starts its own, and the order in which tickets
 * are created decides who is paired and how the members are listed. Time limits are reached by
 * advancing the server's clock, not by waiting.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Vallorin.Server.Matchmaking;
using Vallorin.Services;

namespace Vallorin.Server.Tests.Matchmaking;

public sealed class MatchmakingTests
{
    /// <summary>A logged-in player that sends raw matchmaking calls.</summary>
    private sealed class Player(TestServer server, LoginResult login) : IDisposable
    {
        private readonly HttpClient _http = new() { BaseAddress = server.Host.Address };

        public string Id => login.PlayerId;

        /// <summary>
        /// A new GUID in the device id makes each call sign in a different account.
        /// </summary>
        public static Player LogIn(TestServer server) => new(server, server.Client().LoginDevice("mm-" + Guid.NewGuid().ToString("N")));

        /// <summary>
        /// Returns the status together with the parsed body and does not throw on a refusal, so
        /// tests can look at error answers as well.
        /// </summary>
        public (int Status, JsonElement Answer) Call(string path, object body)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
            request.Headers.Add("X-Session-Ticket", login.Session.Ticket);
            using var response = TestServer.Run(() => _http.SendAsync(request));
            var text = TestServer.Run(() => response.Content.ReadAsStringAsync());
            // Clone copies the element out of its JsonDocument, so the answer does not depend on
            // the lifetime of that document.
            return ((int)response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
        }

        /// <summary>
        /// The entity id is the caller's in all cases. Passing backendId changes just the BackendId
        /// attribute, which lets a test queue under somebody else's id; null means the caller's
        /// own.
        /// </summary>
        public (int Status, JsonElement Answer) CreateTicket(string queue, string version = "1.0.0", string region = "us", string? backendId = null) =>
            Call("/api/mm/ticket/create", new
            {
                queueName = queue,
                giveUpAfterSeconds = 120,
                creator = new
                {
                    entity = new { id = login.Entity.Id, type = "player" },
                    attributes = new Dictionary<string, object> { ["Skill"] = 1200, ["BackendId"] = backendId ?? Id, ["ClientVersion"] = version, ["Region"] = region },
                },
            });

        public string Ticket(string queue, string version = "1.0.0", string region = "us")
        {
            var (status, answer) = CreateTicket(queue, version, region);
            Assert.True(status == 200, answer.ToString());
            return answer.GetProperty("ticketId").GetString()!;
        }

        /// <summary>
        /// Each call counts as one read of the ticket on the server, so extra calls can run into
        /// the read limit that the test of the error codes exercises.
        /// </summary>
        public JsonElement Read(string queue, string ticket)
        {
            var (status, answer) = Call("/api/mm/ticket/get", new { queueName = queue, ticketId = ticket });
            Assert.True(status == 200, answer.ToString());
            return answer;
        }

        public void Dispose() => _http.Dispose();
    }

    /// <summary>
    /// Reads the error code from the JSON body, which is separate from the HTTP status.
    /// </summary>
    private static int Code(JsonElement answer) => answer.GetProperty("code").GetInt32();

    [Fact]
    public void TheShippedQueuesAndRegionsAreRead()
    {
        var content = MatchmakingContent.Default;
        Assert.Equal(new MatchmakingQueue("casual", 2, IsRanked: false, IsCoop: false), content.Queues["casual"]);
        Assert.Equal(new MatchmakingQueue("ranked", 2, IsRanked: true, IsCoop: false), content.Queues["ranked"]);
        Assert.Equal(new MatchmakingQueue("coop", 2, IsRanked: false, IsCoop: true), content.Queues["coop"]);
        // The order of the regions is part of the check. The name "best" is not in the list but
        // resolves to "us", the first entry.
        Assert.Equal(["us", "asia"], content.Regions);
        Assert.Equal("us", content.ResolveRegion("best"));
    }

    [Fact]
    public void TwoTicketsOfOneVersionAndRegionMakeAMatchThatEachMemberReads()
    {
        using var server = TestServer.Start();
        using var a = Player.LogIn(server);
        using var b = Player.LogIn(server);
        using var otherVersion = Player.LogIn(server);
        using var otherRegion = Player.LogIn(server);

        var aTicket = a.Ticket("casual");
        // This ticket differs from the first in its version alone and the next one in its region
        // alone. Both arrive before the fitting one, so a matcher that overlooked either attribute
        // would pair the first player too early and fail the "WaitingForMatch" check.
        var waiting = otherVersion.Ticket("casual", version: "1.0.1");
        otherRegion.Ticket("casual", region: "asia");
        Assert.Equal("WaitingForMatch", a.Read("casual", aTicket).GetProperty("status").GetString());
        var bTicket = b.Ticket("casual");

        var aRead = a.Read("casual", aTicket);
        var bRead = b.Read("casual", bTicket);
        Assert.Equal("Matched", aRead.GetProperty("status").GetString());
        var matchId = aRead.GetProperty("matchId").GetString()!;
        Assert.Equal(matchId, bRead.GetProperty("matchId").GetString());
        Assert.Equal("WaitingForMatch", otherVersion.Read("casual", waiting).GetProperty("status").GetString());

        var (status, match) = b.Call("/api/mm/match/get", new { queueName = "casual", matchId, returnMemberAttributes = true });
        Assert.Equal(200, status);
        // The first player queued before the second, so it comes first in the member list.
        Assert.Equal([a.Id, b.Id], match.GetProperty("members").EnumerateArray().Select(m => m.GetProperty("attributes").GetProperty("BackendId").GetString()));

        // A match is read by its members only, and a ticket by its owner: to anyone else they do not exist.
        Assert.Equal(2017, Code(otherVersion.Call("/api/mm/match/get", new { queueName = "casual", matchId }).Answer));
        Assert.Equal(2017, Code(b.Call("/api/mm/ticket/get", new { queueName = "casual", ticketId = aTicket }).Answer));
        // The casual queue is not ranked, so the store has no member record for this match. The
        // next test shows the ranked counterpart.
        Assert.Null(TestServer.Run(() => server.Host.Store.GetRankedMatchMembersAsync(matchId)));
    }

    [Fact]
    public void ARankedMatchIsRecordedWithItsMembers()
    {
        using var server = TestServer.Start();
        using var a = Player.LogIn(server);
        using var b = Player.LogIn(server);
        var aTicket = a.Ticket("ranked");
        // This ticket completes the pair, so the first player's ticket has its match id as soon as
        // it is read below.
        b.Ticket("ranked");

        var matchId = a.Read("ranked", aTicket).GetProperty("matchId").GetString()!;

        Assert.Equal([a.Id, b.Id], TestServer.Run(() => server.Host.Store.GetRankedMatchMembersAsync(matchId))!);
    }

    [Fact]
    public void TheCodesTheClientBranchesOnComeWhereItExpectsThem()
    {
        // Raises the general limit per session far above what this test sends, so that the 2054
        // below comes from the limit on reading tickets and not from this one.
        using var server = TestServer.Start(adjust: o => o with { SessionRateLimit = new(1000, 1000) });
        using var a = Player.LogIn(server);
        var ticket = a.Ticket("coop");

        // A second waiting ticket in one queue: 2055. In another queue it is fine.
        Assert.Equal(2055, Code(a.CreateTicket("coop").Answer));
        a.Ticket("casual");

        // A ticket read more than ten times a minute: 2054, until the minute refills it.
        for (var i = 0; i < 10; i++) a.Read("coop", ticket);
        Assert.Equal(2054, Code(a.Call("/api/mm/ticket/get", new { queueName = "coop", ticketId = ticket }).Answer));
        // Ten reads a minute is one every six seconds, so seven seconds bring back enough for the
        // single read that follows.
        server.Clock.Advance(TimeSpan.FromSeconds(7));
        a.Read("coop", ticket);

        // No such ticket or match: 2017.
        Assert.Equal(2017, Code(a.Call("/api/mm/ticket/get", new { queueName = "coop", ticketId = "nope" }).Answer));
        Assert.Equal(2017, Code(a.Call("/api/mm/match/get", new { queueName = "coop", matchId = "nope" }).Answer));

        // Cancelled, and then a new ticket may wait again.
        Assert.Equal(200, a.Call("/api/mm/ticket/cancel-all", new { queueName = "coop" }).Status);
        // The read after the first advance used up what had been refilled, so the clock must move
        // again before the cancelled ticket can be read.
        server.Clock.Advance(TimeSpan.FromSeconds(7));
        // A cancelled ticket can still be read by its owner. It just no longer blocks a new one in
        // the same queue.
        Assert.Equal("Canceled", a.Read("coop", ticket).GetProperty("status").GetString());
        a.Ticket("coop");
    }

    [Fact]
    public void ATicketGivesUpAfterItsTime()
    {
        using var server = TestServer.Start();
        using var a = Player.LogIn(server);
        var ticket = a.Ticket("casual");

        // Tickets are created with giveUpAfterSeconds at 120, so 121 seconds is just past the
        // limit.
        server.Clock.Advance(TimeSpan.FromSeconds(121));

        var read = a.Read("casual", ticket);
        Assert.Equal(("Canceled", "Timeout"), (read.GetProperty("status").GetString(), read.GetProperty("cancellationReason").GetString()));
        // The ticket that timed out must also have left the queue's count, not merely have changed
        // its status.
        var (_, stats) = a.Call("/api/mm/queue/stats", new { queueName = "casual" });
        Assert.Equal(0, stats.GetProperty("numberOfPlayersMatching").GetInt32());
    }

    /// <summary>
    /// Each row breaks one rule and keeps the rest valid, so a refusal can be traced to that rule.
    /// A null backend id stands for the caller's own.
    /// </summary>
    public static TheoryData<string, string, string, string?> RefusedTickets => new()
    {
        { "another player's id", "casual", "us", "someoneelse" },
        { "an unknown queue", "quick", "us", null },
        { "an unknown region", "casual", "mars", null },
    };

    [Theory]
    [MemberData(nameof(RefusedTickets))]
    public void ATicketIsForTheCallerInAKnownQueueAndRegion(string what, string queue, string region, string? backendId)
    {
        using var server = TestServer.Start();
        using var a = Player.LogIn(server);

        var (status, answer) = a.CreateTicket(queue, region: region, backendId: backendId);

        // All rows share status 400 and code 1000, so the row's description goes into the failure
        // message to tell them apart.
        Assert.True(status == 400 && Code(answer) == 1000, $"{what}: {answer}");
    }
}
