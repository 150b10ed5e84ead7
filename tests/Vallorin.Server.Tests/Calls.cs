/*
 * Turns the callback style of the online services into blocking calls for tests. Each helper ends
 * in Complete, which starts the call and pumps the services on the calling thread until a callback
 * arrives; Await then returns the result or throws, and AwaitError does the reverse.
 */
using System.Diagnostics;
using Vallorin.Services;

namespace Vallorin.Server.Tests;

/// <summary>Runs a backend call the way the game does, pumping on this thread until its callback comes.</summary>
internal static class Calls
{
    private static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(30);

    public static T Await<T>(this OnlineServices services, Action<Action<T>, Action<BackendError>> call)
    {
        var (ok, result, error) = Complete(services, call);
        return ok ? result! : throw new Xunit.Sdk.XunitException("the call failed: " + error!.GenerateErrorReport());
    }

    /// <summary>
    /// Calls without a result borrow the generic path by reporting a dummy true.
    /// </summary>
    public static void Await(this OnlineServices services, Action<Action, Action<BackendError>> call) =>
        services.Await<bool>((success, failure) => call(() => success(true), failure));

    public static BackendError AwaitError<T>(this OnlineServices services, Action<Action<T>, Action<BackendError>> call)
    {
        var (ok, _, error) = Complete(services, call);
        return ok ? throw new Xunit.Sdk.XunitException("the call succeeded but should have been refused") : error!;
    }

    public static BackendError AwaitError(this OnlineServices services, Action<Action, Action<BackendError>> call) =>
        services.AwaitError<bool>((success, failure) => call(() => success(true), failure));

    public static LoginResult LoginDevice(this OnlineServices services, string deviceId) =>
        services.Await<LoginResult>((ok, fail) => services.Backend.LoginWithDevice(deviceId, "Test OS", "Desktop", true, ok, fail));

    private static (bool Ok, T? Result, BackendError? Error) Complete<T>(OnlineServices services, Action<Action<T>, Action<BackendError>> call)
    {
        var done = 0;
        T? result = default;
        BackendError? error = null;
        // Both callbacks raise the same counter, so a call that reports success and failure, or
        // one of them twice, before the loop ends gives 2 and fails the check below.
        call(r => { result = r; done++; }, e => { error = e; done++; });
        var clock = Stopwatch.StartNew();
        // Skipped when the callback already ran inside the call. Otherwise callbacks are delivered
        // by Pump, so sleeping alone would never end the wait.
        while (done == 0)
        {
            if (clock.Elapsed > GiveUp) throw new TimeoutException("no callback came");
            Thread.Sleep(1);
            services.Pump();
        }
        Assert.Equal(1, done);
        return (error is null, result, error);
    }
}
