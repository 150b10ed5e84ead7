/*
 * Feeds fixed JSON answers to the matchmaking calls and compares the objects they produce. Answer
 * builds the services, logs in, makes the call under test and returns its result, using Complete
 * to pump until a callback has run. The tests look mainly at missing and null fields, which must
 * come out as null and not as zero or empty text.
 */
using System.Diagnostics;
using System.Net;
using System.Text;

namespace Vallorin.Services.Tests;

/// <summary>How the matchmaking calls read the server's answers, whose figures and attributes may be absent.</summary>
public sealed class MatchmakingCallsTests
{
    private const string Login = """{"playerId":"P1","entity":{"id":"E1","type":"player"},"sessionTicket":"t","newlyCreated":false}""";

    /// <summary>
    /// Serves the login on its own path and gives the test's answer to every other request, so a
    /// single text is enough for each test.
    /// </summary>
    private sealed class Stub(string answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)
            {
                Content = new StringContent(request.RequestUri!.AbsolutePath == "/api/auth/custom" ? Login : answer, Encoding.UTF8, "application/json"),
            });
    }

    private static T Answer<T>(string answer, Action<OnlineServices, Action<T>, Action<BackendError>> call)
    {
        using var services = new OnlineServices(new ServicesOptions { ServerAddress = new Uri("http://127.0.0.1:9/"), Handler = new Stub(answer) });
        // The client does not send calls without a session and then runs neither callback, so
        // without this login the next Complete would run out of time.
        Complete<LoginResult>(services, (ok, fail) => services.Backend.LoginWithCustomId("c", true, ok, fail));
        var (result, error) = Complete<T>(services, (ok, fail) => call(services, ok, fail));
        return error is null ? result! : throw new Xunit.Sdk.XunitException(error.GenerateErrorReport());
    }

    private static (T? Result, BackendError? Error) Complete<T>(OnlineServices services, Action<Action<T>, Action<BackendError>> call)
    {
        T? result = default;
        BackendError? error = null;
        var calls = 0;
        call(r => { result = r; calls++; }, e => { error = e; calls++; });
        var clock = Stopwatch.StartNew();
        // Pumps repeatedly on this thread, where the callbacks also run, so the counter needs no
        // lock. After 20 seconds without an answer the loop ends and the check for one call fails
        // with 0.
        while (calls == 0 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(1);
            services.Pump();
        }
        Assert.Equal(1, calls);
        return (result, error);
    }

    /// <summary>
    /// An explicit null and a missing field both read as null, while a reported 0 stays 0: no
    /// players matching differs from no figure given.
    /// </summary>
    [Theory]
    [InlineData("""{"numberOfPlayersMatching":3,"timeToMatchStatisticsInSeconds":{"average":12.5}}""", 3, 12.5)]
    [InlineData("""{"numberOfPlayersMatching":0,"timeToMatchStatisticsInSeconds":null}""", 0, null)]
    [InlineData("""{"timeToMatchStatisticsInSeconds":{"average":4}}""", null, 4.0)]
    [InlineData("""{}""", null, null)]
    public void Queue_statistics_keep_absent_figures_absent(string answer, int? players, double? average) =>
        Assert.Equal(new MatchmakingQueueStatistics(players, average),
            Answer<MatchmakingQueueStatistics>(answer, (s, ok, fail) => s.Backend.GetQueueStatistics("casual", ok, fail)));

    [Fact]
    public void A_match_keeps_each_member_s_attributes_as_their_object_and_none_where_there_are_none()
    {
        var match = Answer<MatchmakingMatch>(
            """{"matchId":"m","members":[{"entity":{"id":"e1","type":"player"},"attributes":{"BackendId":"P1","Skill":1200}},{"entity":{"id":"e2","type":"player"},"attributes":null}]}""",
            (s, ok, fail) => s.Backend.GetMatch("m", "ranked", true, ok, fail));
        Assert.Equal("m", match.MatchId);
        Assert.Equal([new EntityKey("e1", "player"), new EntityKey("e2", "player")], match.Members.Select(m => m.Entity));
        // The attributes come back as JSON text, compared character for character, so key order
        // and the form of the numbers count too.
        Assert.Equal("""{"BackendId":"P1","Skill":1200}""", match.Members[0].AttributesJson);
        Assert.Null(match.Members[1].AttributesJson);

        var waiting = Answer<MatchmakingTicket>("""{"ticketId":"t1","status":"WaitingForMatch"}""", (s, ok, fail) => s.Backend.GetMatchmakingTicket("t1", "ranked", ok, fail));
        // The answer has just an id and a status, so the two remaining values must be null.
        Assert.Equal(new MatchmakingTicket("t1", "WaitingForMatch", null, null), waiting);
    }
}
