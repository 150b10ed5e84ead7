/*
 * Exercises the backend client through a handler that answers in place of the network, so no
 * server is needed. A call's answer first waits in a queue, counted by QueuedCount, and its
 * callback runs only when the test calls Pump. Complete performs that sequence for one call, and
 * Run and RunError build on it to demand a success or an error. StubHandler records what was sent,
 * so tests can also check paths and tickets, or that nothing left the client.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;

namespace Vallorin.Services.Tests;

/// <summary>The SDK against a stand-in HTTP stack: when callbacks run, what is sent, and how errors come back.</summary>
public sealed class BackendClientTests
{
    /// <summary>
    /// A complete login answer. The session override test swaps the text ticket-one for other
    /// tickets, so that value must stay in step with the Replace call there.
    /// </summary>
    private const string Login = """{"playerId":"P1","entity":{"id":"E1","type":"player"},"sessionTicket":"ticket-one","newlyCreated":true}""";

    [Fact]
    public void Callbacks_wait_for_the_pump_and_run_on_the_pumping_thread()
    {
        var stub = new StubHandler((_, _) => (HttpStatusCode.OK, Login));
        using var services = Services(stub);
        var ran = new List<int>();

        // The error callback adds -1, which is no thread id, so a failed login shows up as a wrong
        // list instead of an empty one.
        services.Backend.LoginWithDevice("device", "os", "Desktop", true, _ => ran.Add(Environment.CurrentManagedThreadId), _ => ran.Add(-1));
        // Waits on the count without pumping, because a pump here would run the callback and hide
        // whether it had waited.
        WaitUntil(() => services.QueuedCount == 1);

        Assert.Empty(ran);
        // The session is also set only by the pump: with the answer already queued, the client
        // still counts as logged out.
        Assert.False(services.Backend.IsLoggedIn);
        services.Pump();
        Assert.Equal([Environment.CurrentManagedThreadId], ran);
        Assert.Equal("P1", services.Backend.Session!.PlayerId);
        Assert.Equal(0, services.PendingCount);
        Exception? refused = null;
        // Pump must refuse a thread other than the one that owns the services. Record.Exception
        // catches the refusal, since an exception escaping a thread would end the test process,
        // and Join makes sure the result is there before it is read.
        var elsewhere = new Thread(() => refused = Record.Exception(services.Pump));
        elsewhere.Start();
        elsewhere.Join();
        Assert.IsType<InvalidOperationException>(refused);
    }

    [Fact]
    public void A_call_without_a_session_is_not_sent_and_calls_back_nothing()
    {
        var stub = new StubHandler((_, _) => (HttpStatusCode.OK, "{}"));
        var log = new List<string>();
        using var services = Services(stub, (level, text) => log.Add($"{level} {text}"));

        services.Backend.WritePlayerEvent("login_success", () => Assert.Fail("no success without a session"), _ => Assert.Fail("no error without a session"));
        services.Pump();

        Assert.Empty(stub.Requests);
        Assert.Equal(0, services.PendingCount);
        // The log delegate above writes the level before the text, so the prefix checks that the
        // refusal is logged as a warning. It is the only trace of the call, as neither callback
        // runs.
        Assert.Contains(log, line => line.StartsWith("Warning ", StringComparison.Ordinal) && line.Contains("not logged in", StringComparison.Ordinal));
    }

    [Fact]
    public void A_session_override_sends_that_sessions_ticket()
    {
        // Each email login takes the next ticket, so the two logins give two different sessions. A
        // third login would throw on the empty queue.
        var tickets = new Queue<string>(["ticket-one", "ticket-two"]);
        var stub = new StubHandler((request, _) => request.RequestUri!.AbsolutePath == "/api/auth/email"
            ? (HttpStatusCode.OK, Login.Replace("ticket-one", tickets.Dequeue(), StringComparison.Ordinal))
            : (HttpStatusCode.OK, "{}"));
        using var services = Services(stub);
        var first = Run<LoginResult>(services, (ok, fail) => services.Backend.LoginWithEmail("a@b.c", "pw", ok, fail));
        // Logs in again so that the client's current session holds ticket-two, while the first
        // result still holds ticket-one.
        Run<LoginResult>(services, (ok, fail) => services.Backend.LoginWithEmail("a@b.c", "pw", ok, fail));

        // LinkDevice and UpdateAvatarUrl report success without a value, so ok(true) adapts them
        // to Run. Only this call names a session; the next one falls back to the current one.
        Run<bool>(services, (ok, fail) => services.Backend.LinkDevice("d", "os", "Desktop", true, "desktop", () => ok(true), fail, first.Session));
        Run<bool>(services, (ok, fail) => services.Backend.UpdateAvatarUrl("https://x.y/z.png", () => ok(true), fail));

        // Skips the two login requests. The link must carry the first session's ticket even though
        // a newer login has happened.
        Assert.Equal(["ticket-one", "ticket-two"], stub.Requests.Skip(2).Select(r => r.Ticket));
        // The ordinal search is case-sensitive: it finds the value ticket-one but would let a
        // member name such as SessionTicket through.
        Assert.DoesNotContain("ticket", first.Session.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The code in the body decides the result, and an unknown one such as 4321 is kept as its
    /// number. A body that is not JSON, is cut off, or lacks required login fields becomes
    /// BadResponse, even under status 200.
    /// </summary>
    public static TheoryData<HttpStatusCode, string, BackendErrorCode> Errors => new()
    {
        { HttpStatusCode.Conflict, """{"code":1012,"error":"LinkedToAnotherAccount","message":"taken"}""", BackendErrorCode.LinkedToAnotherAccount },
        { HttpStatusCode.Conflict, """{"code":1088,"error":"SharedGroupExists","message":"exists"}""", BackendErrorCode.SharedGroupExists },
        { HttpStatusCode.NotFound, """{"code":2017,"error":"MatchNotFound","message":"none"}""", BackendErrorCode.MatchNotFound },
        { HttpStatusCode.TooManyRequests, """{"code":2054,"error":"MatchmakingRateLimit","message":"slow down"}""", BackendErrorCode.MatchmakingRateLimit },
        { HttpStatusCode.Conflict, """{"code":2055,"error":"TooManyTickets","message":"too many"}""", BackendErrorCode.TooManyTickets },
        { HttpStatusCode.Forbidden, """{"code":4321,"message":"a code this client does not know"}""", (BackendErrorCode)4321 },
        { HttpStatusCode.BadGateway, "<html>proxy error</html>", BackendErrorCode.BadResponse },
        { HttpStatusCode.OK, "{\"entity\":", BackendErrorCode.BadResponse },
        { HttpStatusCode.OK, """{"playerId":"P1"}""", BackendErrorCode.BadResponse },
        { HttpStatusCode.OK, """{"entity":{"id":"E1","type":"player"},"sessionTicket":"t","newlyCreated":true}""", BackendErrorCode.BadResponse },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Errors_arrive_with_their_exact_code_and_never_as_a_success(HttpStatusCode status, string body, BackendErrorCode code)
    {
        using var services = Services(new StubHandler((_, _) => (status, body)));

        var error = RunError<LoginResult>(services, (ok, fail) => services.Backend.LoginWithCustomId("custom", true, ok, fail));

        Assert.Equal(code, error.Code);
        Assert.False(string.IsNullOrEmpty(error.Message));
        // The report must hold the number as well, so the row with 4321 can be identified although
        // the enum has no name for it.
        Assert.Contains(((int)code).ToString(System.Globalization.CultureInfo.InvariantCulture), error.GenerateErrorReport(), StringComparison.Ordinal);
        Assert.False(services.Backend.IsLoggedIn);
    }

    [Fact]
    public void An_unreachable_server_is_an_error_with_its_own_code()
    {
        // The stub throws inside its async SendAsync, so the client sees a failed task, as it
        // would for a refused connection.
        using var services = Services(new StubHandler((_, _) => throw new HttpRequestException(HttpRequestError.ConnectionError, "refused")));

        Assert.Equal(BackendErrorCode.Unreachable, RunError<LoginResult>(services, (ok, fail) => services.Backend.LoginWithCustomId("c", true, ok, fail)).Code);
    }

    /// <summary>
    /// The address only has to be well formed, because the handler answers before anything would
    /// connect to it.
    /// </summary>
    private static OnlineServices Services(StubHandler stub, Action<ServicesLogLevel, string>? log = null) =>
        new(new ServicesOptions { ServerAddress = new Uri("http://127.0.0.1:9/"), Handler = stub, Log = log });

    /// <summary>
    /// Turns an unexpected error into a test failure that shows the backend's own report.
    /// </summary>
    private static T Run<T>(OnlineServices services, Action<Action<T>, Action<BackendError>> call)
    {
        var (result, error) = Complete(services, call);
        return error is null ? result! : throw new Xunit.Sdk.XunitException(error.GenerateErrorReport());
    }

    private static BackendError RunError<T>(OnlineServices services, Action<Action<T>, Action<BackendError>> call) =>
        Complete(services, call).Error ?? throw new Xunit.Sdk.XunitException("the call succeeded");

    /// <summary>
    /// Expects one outstanding call. It pumps once after an answer is queued, so a call that is
    /// never sent ends in the timeout of WaitUntil.
    /// </summary>
    private static (T? Result, BackendError? Error) Complete<T>(OnlineServices services, Action<Action<T>, Action<BackendError>> call)
    {
        T? result = default;
        BackendError? error = null;
        var calls = 0;
        // Both callbacks raise the same counter, so a call that reports twice, or both success and
        // error, fails the check for 1.
        call(r => { result = r; calls++; }, e => { error = e; calls++; });
        WaitUntil(() => services.QueuedCount > 0);
        services.Pump();
        Assert.Equal(1, calls);
        return (result, error);
    }

    /// <summary>
    /// Polls each millisecond and gives up after 20 seconds, so a lost answer fails the test
    /// instead of hanging the run.
    /// </summary>
    private static void WaitUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("the request did not finish");
            Thread.Sleep(1);
        }
    }

    private sealed record SentRequest(string Path, string? Ticket, string Body);

    private sealed class StubHandler(Func<HttpRequestMessage, string, (HttpStatusCode, string)> answer) : HttpMessageHandler
    {
        /// <summary>
        /// A concurrent queue, because requests may be sent on another thread than the one that
        /// reads them in the test.
        /// </summary>
        public ConcurrentQueue<SentRequest> Requests { get; } = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
            // Null means the request had no ticket header. Single throws if the header carries
            // more than one value.
            var ticket = request.Headers.TryGetValues("X-Session-Ticket", out var values) ? values.Single() : null;
            // Recorded before the answer is made, so a request whose answer throws is still
            // listed.
            Requests.Enqueue(new SentRequest(request.RequestUri!.AbsolutePath, ticket, body));
            var (status, text) = answer(request, body);
            return new HttpResponseMessage(status) { Content = new StringContent(text, Encoding.UTF8, "application/json") };
        }
    }
}
