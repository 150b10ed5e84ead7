/*
 * Covers ProbeServer and WaitForAnswers. A probe reports true for an HTTP answer of any tested
 * status and false when the connection fails. WaitForAnswers blocks until the answers are in, or
 * returns false at its limit, but leaves the callbacks to Pump.
 */
using System.Net;
using Vallorin.Services;

namespace Vallorin.Services.Tests;

/// <summary>Asking whether a server is there, and waiting for answers without pumping.</summary>
public sealed class ServerProbeTests
{
    private static OnlineServices Services(HttpMessageHandler handler) =>
        new(new ServicesOptions { ServerAddress = new Uri("http://127.0.0.1:9/"), Handler = handler });

    [Theory]
    [InlineData(HttpStatusCode.OK)]
    [InlineData(HttpStatusCode.NotFound)]
    [InlineData(HttpStatusCode.ServiceUnavailable)]
    public void Any_http_answer_means_the_server_is_there(HttpStatusCode status)
    {
        using var services = Services(new Answering(_ => Task.FromResult(new HttpResponseMessage(status))));
        var answers = new List<bool>();
        services.ProbeServer(answers.Add);

        Assert.True(services.WaitForAnswers(TimeSpan.FromSeconds(10)));
        // The wait has ended, yet the callback has not run: waiting does not stand in for pumping.
        Assert.Empty(answers);
        services.Pump();
        Assert.Equal([true], answers);
        Assert.Equal(0, services.PendingCount);
    }

    [Fact]
    public void No_connection_means_it_is_not()
    {
        // This lambda is not async, so the exception leaves SendAsync directly instead of arriving
        // in a failed task.
        using var services = Services(new Answering(_ => throw new HttpRequestException("connection refused")));
        var answers = new List<bool>();
        services.ProbeServer(answers.Add);
        services.WaitForAnswers(TimeSpan.FromSeconds(10));
        services.Pump();
        Assert.Equal([false], answers);
    }

    [Fact]
    public void Waiting_gives_up_at_its_limit_while_an_answer_is_still_out()
    {
        // Holds the answer back until the test releases it, so the first wait is sure to reach its
        // limit.
        var release = new TaskCompletionSource<HttpResponseMessage>();
        using var services = Services(new Answering(_ => release.Task));
        var answers = new List<bool>();
        services.ProbeServer(answers.Add);

        Assert.False(services.WaitForAnswers(TimeSpan.FromMilliseconds(50)));
        release.SetResult(new HttpResponseMessage(HttpStatusCode.OK));
        Assert.True(services.WaitForAnswers(TimeSpan.FromSeconds(10)));
        services.Pump();
        Assert.Equal([true], answers);
        // With nothing outstanding, even a zero limit returns true.
        Assert.True(services.WaitForAnswers(TimeSpan.Zero));
    }

    [Fact]
    public void A_handler_that_resumes_on_the_caller_s_context_does_not_wait_for_a_blocked_caller()
    {
        var previous = SynchronizationContext.Current;
        // The game's main thread, blocked in the wait: nothing posted to it runs.
        SynchronizationContext.SetSynchronizationContext(new NeverRuns());
        try
        {
            using var services = Services(new Answering(async _ =>
            {
                // Yield resumes on the context current at that point. If the client called the
                // handler under the caller's context, the rest would be posted to NeverRuns and
                // lost, and the wait below would time out.
                await Task.Yield();
                return new HttpResponseMessage(HttpStatusCode.OK);
            }));
            services.ProbeServer(_ => { });
            services.Backend.LoginWithDevice("device", "os", "model", createAccount: true, _ => { }, _ => { });
            Assert.True(services.WaitForAnswers(TimeSpan.FromSeconds(20)));
        }
        finally
        {
            // The thread goes back to the test runner, so later work must not find a context that
            // drops its posts.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private sealed class NeverRuns : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state)
        {
        }
    }

    private sealed class Answering(Func<HttpRequestMessage, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) => answer(request);
    }
}
