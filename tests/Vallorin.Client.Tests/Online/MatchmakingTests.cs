/*
 * Plays the matchmaking client through whole searches: a queue request makes a ticket, a
 * MatchMakingStatusUpdater polls it, and a match leads to a room, two sides and a map.
 * MatchmakingTests starts its games on one server and steps their frames by hand, and a Script on
 * the handler answers where a test needs a refusal or a special reply. MatchMapDrawTests checks
 * the functions beneath, the hash, the draw and the split into sides, on which clients must agree.
 * Short steps such as Step(2) give answers time to arrive and be handled.
 */
using System.Net;
using System.Text.Json;
using Vallorin.Online;

namespace Vallorin.Client.Tests.Online;

/// <summary>The matchmaking client against a real server, with scripted answers where a test needs the server to refuse.</summary>
public sealed class MatchmakingTests : IDisposable
{
    /// <summary>
    /// Paths as the handler records them, without host or query.
    /// </summary>
    private const string Create = "/api/mm/ticket/create";
    private const string CancelAll = "/api/mm/ticket/cancel-all";
    private const string GetTicket = "/api/mm/ticket/get";
    private const string GetMatch = "/api/mm/match/get";

    private readonly LoginServer _server = new();
    private readonly Profiles _profiles = new();
    private readonly List<MatchmakingGame> _games = [];

    public void Dispose()
    {
        foreach (var game in _games) game.Dispose();
        _server.Dispose();
        _profiles.Dispose();
    }

    private MatchmakingGame Start(string profile)
    {
        var game = new MatchmakingGame(_server.Address, _profiles[profile]);
        _games.Add(game);
        return game;
    }

    [Fact]
    public void Two_players_in_the_ranked_queue_are_matched_into_one_room_and_draw_the_same_map()
    {
        var a = Start("A");
        var b = Start("B");
        a.Queue("ranked");
        a.Host.Step(2);
        b.Queue("ranked");
        b.Host.Step(2);
        // Both tickets are stored by now; if not, the toasts of the first game go into the failure
        // message.
        Assert.True(a.Data.IsInMatchMaking() && b.Data.IsInMatchMaking(), string.Join(" | ", a.Toasts()));
        Assert.True(a.HasUpdater);

        // The ticket carries the four attributes in their order, with the connection's region and the app version.
        var sent = JsonDocument.Parse(a.Handler.Sent.Single(s => s.Path == Create).Body).RootElement;
        Assert.Equal(["Skill", "BackendId", "ClientVersion", "Region"], sent.GetProperty("creator").GetProperty("attributes").EnumerateObject().Select(p => p.Name));
        Assert.Equal(a.PlayerId, sent.GetProperty("creator").GetProperty("attributes").GetProperty("BackendId").GetString());
        Assert.Equal("test-1", sent.GetProperty("creator").GetProperty("attributes").GetProperty("ClientVersion").GetString());
        Assert.Equal(1200, sent.GetProperty("creator").GetProperty("attributes").GetProperty("Skill").GetInt32());
        Assert.Equal(120, sent.GetProperty("giveUpAfterSeconds").GetInt32());

        // The first read comes 3 s after the ticket.
        a.Host.StepSeconds(2.5);
        // The 2.5 s and the two frames before them are still short of 3 s.
        Assert.Equal(0, a.Handler.Count(GetTicket));
        // One game runs to its join before the other is stepped further. That works because both
        // tickets are already at the server, which does the matching.
        foreach (var game in new[] { a, b }) Assert.True(game.Host.StepUntil(() => game.Joiner.Joins.Count == 1, 400));

        var joinA = a.Joiner.Joins.Single();
        var joinB = b.Joiner.Joins.Single();
        Assert.Equal(joinA.Room, joinB.Room);
        Assert.Equal("ranked", joinA.Queue);
        // Both clients must put the same player on the same side, or they would disagree about who
        // plays where.
        Assert.Equal(joinA.Left, joinB.Left);
        Assert.Equal(joinA.Right, joinB.Right);
        // Sorted, as the test leaves open who ends up on which side.
        Assert.Equal(new[] { a.PlayerId, b.PlayerId }.Order(), joinA.Left.Concat(joinA.Right).Order());
        var startA = a.Data.lastMatchStart!;
        // The expected map is worked out from the room name alone: a draw of 2, for example, picks
        // 9003, the third entry of Maps.
        Assert.Equal(MatchmakingGame.Maps[MatchMapDraw.Draw(joinA.Room, 3)], startA.mapGuid);
        Assert.Equal(startA.mapGuid, b.Data.lastMatchStart!.mapGuid);
        Assert.True(startA.isRanked);
        Assert.False(startA.isCoop);
        Assert.Equal(joinA.Room, startA.roomName);
        foreach (var game in new[] { a, b })
        {
            // Finding a match also ends the search, so the state is cleared and the poller is
            // gone.
            Assert.False(game.Data.IsInMatchMaking());
            Assert.False(game.HasUpdater);
            Assert.Equal(["matchmaking_start", "matchmaking_found"], game.Events.Where(e => e.StartsWith("matchmaking_", StringComparison.Ordinal)));
        }
        // The server has to keep the members under the same room name that the clients join.
        Assert.Equal(new[] { a.PlayerId, b.PlayerId }.Order(), LoginServer.Run(() => _server.Host.Store.GetRankedMatchMembersAsync(joinA.Room))!.Order());
    }

    [Fact]
    public void Requests_are_refused_without_a_connection_and_ignored_while_a_ticket_is_made_or_stored()
    {
        var a = Start("A");
        a.With(() => Vallorin.Online.BackendAssets.Current.connectionStatusData.isConnectedToRealtime = false);
        a.Queue("casual");
        a.Host.Step(2);
        Assert.Equal([MatchmakingManager.NotConnectedText], a.Toasts());
        Assert.Equal(0, a.Handler.Count(Create));

        a.With(() => Vallorin.Online.BackendAssets.Current.connectionStatusData.isConnectedToRealtime = true);
        a.Queue("casual");
        // No frame has run since the request above, so its ticket is still being made; the third
        // request comes after the ticket is stored. Both are dropped without a toast.
        a.Queue("ranked");
        a.Host.Step(2);
        a.Queue("casual");
        a.Host.Step(2);
        Assert.Equal(1, a.Handler.Count(Create));
        // This is still the refusal from the start of the test.
        Assert.Single(a.Toasts());
        Assert.True(a.Data.IsInMatchMaking());
    }

    [Fact]
    public void A_leave_while_the_ticket_is_being_made_cancels_that_ticket_once_its_id_arrives()
    {
        var a = Start("A");
        a.Queue("casual");
        // The flag is up as soon as the request is raised, before any frame. The leave below
        // therefore falls into the gap where there is no ticket id to cancel yet.
        Assert.True(a.Manager.IsCreatingMatchmakingTicket);
        a.Leave();
        a.Host.Step(3);

        // Once at the leave, once more for the ticket whose id came after it.
        Assert.Equal(2, a.Handler.Count(CancelAll));
        Assert.False(a.Data.IsInMatchMaking());
        Assert.False(a.HasUpdater);
        Assert.False(a.Manager.IsCreatingMatchmakingTicket);
        Assert.Contains("matchmaking_cancel", a.Events);
        // Asked of the server, since cleared state in the client would not prove that the ticket
        // is gone.
        Assert.Equal(0, PlayersMatching(a));

        // Nothing is left waiting: a new request makes a new ticket.
        a.Queue("casual");
        a.Host.Step(2);
        Assert.True(a.Data.IsInMatchMaking());
    }

    private static int PlayersMatching(MatchmakingGame game)
    {
        // null means not answered yet and -1 an answer without a number, so the wait ends either
        // way and a missing number cannot pass for 0.
        int? players = null;
        game.With(() => BackendServices.Current!.Backend.GetQueueStatistics("casual", s => players = s.NumberOfPlayersMatching ?? -1, e => Assert.Fail(e.Message)));
        Assert.True(game.Host.StepUntil(() => players != null, 100));
        return players!.Value;
    }

    [Fact]
    public void A_leave_after_the_ticket_cancels_it_and_the_poller_ends_at_its_next_check_without_a_toast()
    {
        var a = Start("A");
        a.Queue("coop");
        a.Host.Step(2);
        Assert.True(a.HasUpdater);
        a.Leave();
        a.Host.Step(2);
        Assert.False(a.Data.IsInMatchMaking());
        // The poller may outlive the leave until its next check. There it finds the search over
        // and ends without reading the ticket, so the read count stays 0.
        Assert.True(a.Host.StepUntil(() => !a.HasUpdater, 400));
        Assert.Equal(0, a.Handler.Count(GetTicket));
        Assert.Empty(a.Toasts());
    }

    /// <summary>
    /// Code 2054 is the rate limit, the one refusal here after which the search goes on. Code 2017
    /// has a text of the client's own, while 1000 shows the server's message.
    /// </summary>
    public static TheoryData<int, string, bool> PollingErrors => new()
    {
        // code, the toast (empty for none), whether the ticket and its poller stay
        { 2017, MatchMakingStatusUpdater.MatchNotFoundText, false },
        { 2054, "", true },
        { 1000, "the queue is closed", false },
    };

    [Theory]
    [MemberData(nameof(PollingErrors))]
    public void A_refused_ticket_read_ends_matchmaking_with_a_toast_except_the_rate_limit_which_reads_every_10_s_from_then_on(int code, string toast, bool stays)
    {
        var a = Start("A");
        var refusals = 1;
        // Refuses one read: the first takes refusals from 1 to 0 and gets the error, the second
        // takes it to -1 and goes to the server. The path is tested first, so other requests do
        // not use up the refusal. Interlocked keeps the countdown right if requests run on other
        // threads.
        a.Handler.Script = (path, _) => path == GetTicket && Interlocked.Decrement(ref refusals) >= 0 ? ScriptedHandler.Error(code, "the queue is closed") : null;
        a.Queue("casual");
        a.Host.Step(2);
        Assert.True(a.Host.StepUntil(() => a.Handler.Count(GetTicket) == 1, 400));
        // A read is counted when it is sent, so two more frames let its refusal be handled.
        a.Host.Step(2);

        Assert.Equal(toast.Length == 0 ? [] : [toast], a.Toasts());
        Assert.Equal(stays, a.Data.IsInMatchMaking());
        Assert.Equal(stays, a.HasUpdater);
        // The rest concerns the rate limit row, whose poller is still there.
        if (!stays) return;

        Assert.Equal(MatchMakingStatusUpdater.RateLimitedCheckSeconds, a.Updater.Interval);
        // 10 s between reads from now on, also after reads that succeed.
        var reads = new List<double>();
        // Each read is noted by the start of its half-second window, so a gap can be off by up to
        // 0.5, which the tolerance of 0.6 allows. Reads at 9.9, 19.9 and 29.9 s are noted as 9.5,
        // 19.5 and 29.5; 31 s leave room for three.
        for (var second = 0.0; second < 31; second += 0.5)
        {
            var before = a.Handler.Count(GetTicket);
            a.Host.StepSeconds(0.5);
            if (a.Handler.Count(GetTicket) > before) reads.Add(second);
        }
        Assert.Equal(3, reads.Count);
        Assert.Equal(10, reads[1] - reads[0], 0.6);
        Assert.Equal(10, reads[2] - reads[1], 0.6);
    }

    [Fact]
    public void Too_many_tickets_cancels_all_of_them_toasts_the_message_and_allows_a_new_request()
    {
        var a = Start("A");
        var refusals = 1;
        a.Handler.Script = (path, _) => path == Create && Interlocked.Decrement(ref refusals) >= 0 ? ScriptedHandler.Error(2055, "you already have a ticket") : null;
        a.Queue("casual");
        a.Host.Step(3);
        Assert.Equal(["you already have a ticket"], a.Toasts());
        // The refusal brought no ticket id, so the client cancels all its tickets, which clears
        // the way for the new request below.
        Assert.Equal(1, a.Handler.Count(CancelAll));
        Assert.False(a.Manager.IsCreatingMatchmakingTicket);
        a.Queue("casual");
        a.Host.Step(2);
        Assert.True(a.Data.IsInMatchMaking());
    }

    [Fact]
    public void A_cancelled_ticket_ends_quietly_and_members_without_an_account_id_still_start_the_match()
    {
        var a = Start("A");
        // Creating is not scripted, so a real ticket is made and its status is what the script
        // makes up.
        a.Handler.Script = (path, _) => path == GetTicket ? (HttpStatusCode.OK, """{"ticketId":"t1","status":"Canceled"}""") : null;
        a.Queue("casual");
        // One read ends the search, and without a toast, unlike a refused read.
        Assert.True(a.Host.StepUntil(() => !a.HasUpdater && a.Handler.Count(GetTicket) == 1, 400));
        Assert.False(a.Data.IsInMatchMaking());
        Assert.Empty(a.Toasts());
        Assert.Empty(a.Joiner.Joins);

        // The first member has attributes but no BackendId, the second has no attributes at all;
        // both count as members without an account id.
        a.Handler.Script = (path, _) => path switch
        {
            GetTicket => (HttpStatusCode.OK, """{"ticketId":"t2","status":"Matched","matchId":"m-1"}"""),
            GetMatch => (HttpStatusCode.OK, """{"matchId":"m-1","members":[{"entity":{"id":"e1","type":"player"},"attributes":{"Skill":1200}},{"entity":{"id":"e2","type":"player"}}]}"""),
            _ => null,
        };
        // The cancellation above was made up by the script, so this leave asks the server to
        // cancel the tickets before a new one is made.
        a.Leave();
        a.Host.Step(2);
        a.Queue("casual");
        Assert.True(a.Host.StepUntil(() => a.Joiner.Joins.Count == 1, 400));
        var join = a.Joiner.Joins[0];
        Assert.Equal(("m-1", "casual"), (join.Room, join.Queue));
        // Members without an account id are left off both sides, with a toast for each, and the
        // room is joined all the same.
        Assert.Empty(join.Left);
        Assert.Empty(join.Right);
        Assert.Equal([MatchMakingStatusUpdater.NoAccountIdText, MatchMakingStatusUpdater.NoAccountIdText], a.Toasts());
        Assert.DoesNotContain(a.Toasts(), t => t.Contains("Play", StringComparison.Ordinal));
    }

    [Fact]
    public void The_overlay_shows_while_matchmaking_restarts_its_wait_at_zero_and_counts_real_time_through_a_pause()
    {
        var a = Start("A");
        var overlay = a.With(() => Vallorin.Engine.EngineObject.FindObjectsOfType<FindingMatchOverlay>().Single());
        a.Handler.Script = (path, _) => path == "/api/mm/queue/stats"
            ? (HttpStatusCode.OK, """{"numberOfPlayersMatching":3,"timeToMatchStatisticsInSeconds":{"average":12.6}}""")
            : null;
        Assert.False(overlay.panel!.activeSelf);
        // Five seconds pass before the request, so a wait counted from the start of the game would
        // read about 5 instead of 0.
        a.Host.StepSeconds(5);
        a.Queue("casual");
        a.Host.Step(2);
        Assert.True(overlay.panel.activeSelf);
        Assert.InRange(overlay.TimeWaited, 0, 0.1f);
        // Scaled time stands still from here, so the wait must follow real time. The 2.2 s below
        // show as 2, rounded down to whole seconds.
        a.With(() => Vallorin.Engine.Time.timeScale = 0);
        a.Host.StepSeconds(2.2);
        Assert.Equal("Time waited 2s", overlay.timeWaitedText!.text);
        a.With(() => Vallorin.Engine.Time.timeScale = 1);

        // The statistics are read while the panel shows.
        a.With(overlay.GetQueueStatistics);
        a.Host.Step(2);
        Assert.Equal("3 players in matchmaking", overlay.numberOfPlaysMatchingText!.text);
        // The average of 12.6 shows as 13, while the waited time of 2.2 showed as 2.
        Assert.Equal("Expected wait time 13s", overlay.averageTimeToFindMatchText!.text);
        Assert.Contains("\"queueName\":\"casual\"", a.Handler.Sent.Last(s => s.Path == "/api/mm/queue/stats").Body, StringComparison.Ordinal);

        a.Leave();
        a.Host.Step(2);
        Assert.False(overlay.panel.activeSelf);
        a.Queue("casual");
        // After one frame the old player count must be cleared and the wait back near zero, so
        // they do not carry over from the last search.
        a.Host.Step(1);
        Assert.Equal("", overlay.numberOfPlaysMatchingText.text);
        Assert.InRange(overlay.TimeWaited, 0, 0.1f);
    }
}

/// <summary>The map draw every member computes alike from the match id.</summary>
public sealed class MatchMapDrawTests
{
    /// <summary>
    /// The map follows from this hash. If one client computed it differently, players in the same
    /// room could draw different maps.
    /// </summary>
    [Theory]
    [InlineData("", 0x811c9dc5u)]
    [InlineData("a", 0xe40c292cu)]
    [InlineData("foobar", 0xbf9cf968u)]
    // Hashed as UTF-8: two bytes, not one UTF-16 unit.
    [InlineData("é", 0x1e9de8c1u)]
    [InlineData("3f2a7c1e-0b5d-4c9e-8a61-2d7e4b9f0c13", 0x5580d24bu)]
    public void The_hash_is_32_bit_fnv_1a_of_the_utf8_bytes(string text, uint hash) => Assert.Equal(hash, MatchMapDraw.Fnv1a(text));

    [Fact]
    public void The_draw_is_the_first_draw_of_the_generator_seeded_with_the_hash_whatever_else_drew_before()
    {
        // PCG32 seeded with 0x5580d24b gives 1159088306 first.
        Assert.Equal(1159088306 % 3, MatchMapDraw.Draw("3f2a7c1e-0b5d-4c9e-8a61-2d7e4b9f0c13", 3));
        // 0x5580d24b is the hash of this id in the rows above. 1159088306 leaves 2 when divided by
        // 3 and 5 when divided by 7.
        Assert.Equal(1159088306 % 7, MatchMapDraw.Draw("3f2a7c1e-0b5d-4c9e-8a61-2d7e4b9f0c13", 7));
        _ = Random.Shared.Next();
        // The call to the shared generator in between changes nothing, because the draw is seeded
        // from the id.
        Assert.Equal(2, MatchMapDraw.Draw("3f2a7c1e-0b5d-4c9e-8a61-2d7e4b9f0c13", 3));
        Assert.Equal(0, MatchMapDraw.Draw("foobar", 3));
        // With no maps the result is 0 instead of a division by zero, which is no valid index into
        // an empty list, so a caller has to check for that first.
        Assert.Equal(0, MatchMapDraw.Draw("foobar", 0));
    }

    /// <summary>
    /// Two players get a side each and a lone player goes left. Coop puts both on the left and
    /// leaves the right empty, and no players give two empty sides.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b" }, false, new[] { "a" }, new[] { "b" })]
    [InlineData(new[] { "a", "b" }, true, new[] { "a", "b" }, new string[0])]
    [InlineData(new[] { "a" }, false, new[] { "a" }, new string[0])]
    [InlineData(new string[0], false, new string[0], new string[0])]
    public void Sides_put_coop_members_together_and_split_the_others(string[] players, bool coop, string[] left, string[] right)
    {
        var (l, r) = MatchMakingStatusUpdater.Sides(players, coop);
        Assert.Equal(left, l);
        Assert.Equal(right, r);
    }
}
