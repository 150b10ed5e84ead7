using System.Collections.Concurrent;

namespace Vallorin.Services;

public enum ServicesLogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where the services connect and how they report.</summary>
public sealed class ServicesOptions
{
    /// <summary>The server's base address, such as http://127.0.0.1:7760/.</summary>
    public required Uri ServerAddress { get; init; }

    /// <summary>The HTTP stack under the one client; tests put a recording or failing handler here.</summary>
    public HttpMessageHandler? Handler { get; init; }

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Receives the services' log lines; none of them carries a ticket, token, id or password.</summary>
    public Action<ServicesLogLevel, string>? Log { get; init; }
}

/// <summary>
/// The client side of the online services. Requests start on any call and run in the background; their callbacks
/// are queued and run only inside <see cref="Pump"/>, which the game calls once per rendered frame on its main
/// thread. All HTTP goes through one <see cref="HttpClient"/>.
/// </summary>
public sealed class OnlineServices : IDisposable
{
    private readonly ConcurrentQueue<Action> _completions = new();
    private readonly SemaphoreSlim _answered = new(0);
    private readonly Action<ServicesLogLevel, string>? _log;
    private int _pumpThread;

    public OnlineServices(ServicesOptions options)
    {
        _log = options.Log;
        var address = options.ServerAddress.AbsoluteUri.EndsWith('/') ? options.ServerAddress : new Uri(options.ServerAddress.AbsoluteUri + "/");
        Http = new HttpClient(options.Handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = address,
            Timeout = options.Timeout,
        };
        Backend = new BackendClient(this);
    }

    public BackendClient Backend { get; }

    internal HttpClient Http { get; }

    /// <summary>Requests whose callbacks have not run yet.</summary>
    public int PendingCount => Volatile.Read(ref _pending);

    private int _pending;

    /// <summary>Finished requests whose callbacks wait for the next pump.</summary>
    internal int QueuedCount => _completions.Count;

    /// <summary>
    /// Runs the callbacks of every request that finished before this call, in the order they finished. Callbacks
    /// queued meanwhile wait for the next pump. Always called from the same thread, the game's main thread.
    /// </summary>
    public void Pump()
    {
        var thread = Environment.CurrentManagedThreadId;
        var first = Interlocked.CompareExchange(ref _pumpThread, thread, 0);
        if (first != 0 && first != thread) throw new InvalidOperationException("the services are pumped from one thread only, the game's main thread");
        for (var ready = _completions.Count; ready > 0 && _completions.TryDequeue(out var completion); ready--)
        {
            // A callback that throws leaves the rest queued for the next pump.
            completion();
        }
    }

    internal void Started() => Interlocked.Increment(ref _pending);

    internal void Complete(Action completion)
    {
        _completions.Enqueue(() =>
        {
            Interlocked.Decrement(ref _pending);
            completion();
        });
        _answered.Release();
    }

    /// <summary>
    /// Blocks until every request sent so far has its answer queued for <see cref="Pump"/>, or the time is up; false
    /// when some are still out. A headless game, whose frames do not wait for real time, calls it before pumping so
    /// that its frames do not outrun the server.
    /// </summary>
    public bool WaitForAnswers(TimeSpan timeout)
    {
        var end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (QueuedCount < PendingCount)
        {
            var left = end - Environment.TickCount64;
            if (left <= 0) return false;
            _answered.Wait(TimeSpan.FromMilliseconds(left));
        }
        return true;
    }

    /// <summary>
    /// Asks whether a server answers at the address at all; any HTTP answer counts, a refusal included. The callback
    /// runs from <see cref="Pump"/>, like every other.
    /// </summary>
    public void ProbeServer(Action<bool> answered)
    {
        Started();
        _ = Task.Run(() => Probe(answered));
    }

    private async Task Probe(Action<bool> answered)
    {
        bool reached;
        try
        {
            using var response = await Http.GetAsync("api/").ConfigureAwait(false);
            reached = true;
        }
        catch (Exception failure) when (failure is HttpRequestException or TaskCanceledException)
        {
            reached = false;
        }
        Complete(() => answered(reached));
    }

    internal void Log(ServicesLogLevel level, string text) => _log?.Invoke(level, text);

    public void Dispose()
    {
        Http.Dispose();
        _answered.Dispose();
    }
}
