using System.Net;
using System.Net.Sockets;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Menu;
using Vallorin.Online;
using Vallorin.Server;
using Vallorin.Services;
using Vallorin.Tests.Shared;

namespace Vallorin.Client.Tests.Online;

/// <summary>A server of the test's own, in this process on a loopback port, over a fresh SQLite folder.</summary>
internal sealed class LoginServer : IDisposable
{
    private readonly ServerOptions _options;

    public LoginServer(int port = 0, string? databaseUrl = null, IGamesServiceVerifier? gamesService = null)
    {
        DataFolder = Directory.CreateTempSubdirectory("vallorin-login-server-").FullName;
        // Few rounds keep a test's e-mail logins quick, still through the real hashing.
        _options = new ServerOptions { DataFolder = DataFolder, Port = port, DatabaseUrl = databaseUrl, PasswordIterations = 10_000, GamesService = gamesService };
        Host = Run(() => ServerHost.StartAsync(_options));
    }

    public string DataFolder { get; }

    public ServerHost Host { get; private set; }

    public Uri Address => Host.Address;

    /// <summary>Stops and starts again on the same storage and port.</summary>
    public void Restart()
    {
        Stop();
        StartAgain();
    }

    /// <summary>Stops answering, keeping the storage and the port for <see cref="StartAgain"/>.</summary>
    public void Stop()
    {
        _port = Address.Port;
        _realtimePort = Host.RealtimePort;
        Run(() => Host.DisposeAsync().AsTask());
    }

    // The realtime socket goes back on the port it had: the web port's number may be any other process's UDP port.
    public void StartAgain() => Host = Run(() => ServerHost.StartAsync(_options with { Port = _port, RealtimePort = _realtimePort }));

    private int _port;
    private int _realtimePort;

    public IReadOnlyList<string> PlayerEvents(string accountId) =>
        [.. Run(() => Host.Store.GetPlayerEventsAsync(accountId)).Select(e => e.Name + " " + e.Body)];

    public void Dispose()
    {
        Run(() => Host.DisposeAsync().AsTask());
        Directory.Delete(DataFolder, recursive: true);
    }

    public static int FreePort() => FreePorts.Next();

    // Server work runs outside the test's synchronisation context, so the test thread stays the one that pumps.
    public static T Run<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    public static void Run(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();
}

/// <summary>
/// One game on the headless backend with its own profile folder, logged in to a server through the services as the
/// app does; it records what its analytics sinks and its announcement receive.
/// </summary>
internal sealed class GameInstance : IDisposable
{
    private readonly OnlineServices _services;

    public GameInstance(Uri server, string profileFolder, DeviceIdentity? device = null, Func<ConnectionStatusData>? connectionStatus = null)
    {
        ProfileFolder = profileFolder;
        Host = new HeadlessHost(options: new EngineOptions { DataFolder = profileFolder, ContentRoot = Repository.Content });
        using var current = Host.Engine.MakeCurrent();
        ShellTemplates.RegisterResources(Host.Engine);
        _services = new OnlineServices(new ServicesOptions
        {
            ServerAddress = server,
            Handler = new RecordingHandler(Requests, Bodies),
        });
        Device = device ?? DeviceIdentity.LoadOrCreate(profileFolder);
        var tracker = AnalyticsTrackers.Create(Host.Engine.Log, () => _services.Backend, (name, parameters) => Metrics.Add((name, parameters)));
        OnlineBoot.Start(Host.Engine, new BackendServices(_services, Device, tracker), new OnlineBootOptions
        {
            Announce = Announced,
            // Only a bound: a loaded machine may take seconds for an answer, and a test step must not miss it.
            FrameWaitForAnswers = TimeSpan.FromSeconds(30),
            ConnectionStatus = connectionStatus?.Invoke(),
        });
    }

    public HeadlessHost Host { get; }

    public string ProfileFolder { get; }

    public DeviceIdentity Device { get; }

    public StringWriter Announced { get; } = new();

    /// <summary>The path of every request the game sent, in order.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Each request's path and JSON body, for checking what was sent.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<(string Path, string Body)> Bodies { get; } = new();

    public List<(string Name, IReadOnlyList<MetricsParameter> Parameters)> Metrics { get; } = [];

    public BackendAssets Assets => With(() => BackendAssets.Current);

    public BackendServices Services => With(() => BackendServices.Current!);

    public string? PlayerId => Assets.loggedInPlayerBackendInfo.id.Value;

    public string? DisplayName => Assets.loggedInPlayerBackendInfo.displayName.Value;

    public bool Connected => Assets.connectionStatusData.isConnectedToBackend;

    /// <summary>Steps until logged in with a display name; the id it logged in with.</summary>
    public string LogIn()
    {
        Assert.True(Host.StepUntil(() => Connected && DisplayName != null, 300), "the login did not finish: " + string.Join(" | ", Log()));
        Host.Step();
        return PlayerId!;
    }

    public string[] Log() => [.. Host.Engine.Log.Entries.Select(e => $"{e.Level}: {e.Text}")];

    public string[] Toasts() => With(() => EngineObject.FindObjectsOfType<NotificationPopup>().Select(p => p.text!.text).ToArray());

    public T With<T>(Func<T> read)
    {
        using var current = Host.Engine.MakeCurrent();
        return read();
    }

    public void With(Action act)
    {
        using var current = Host.Engine.MakeCurrent();
        act();
    }

    public void Dispose()
    {
        Host.Dispose();
        _services.Dispose();
    }
}

internal sealed class RecordingHandler(System.Collections.Concurrent.ConcurrentQueue<string> requests, System.Collections.Concurrent.ConcurrentQueue<(string Path, string Body)> bodies)
    : DelegatingHandler(new SocketsHttpHandler())
{
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var path = request.RequestUri!.AbsolutePath;
        requests.Enqueue(path);
        bodies.Enqueue((path, request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false)));
        return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
    }
}

/// <summary>Profile folders for a test's games, removed afterwards.</summary>
internal sealed class Profiles : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("vallorin-login-profiles-").FullName;

    public string this[string name] => Path.Combine(_root, name);

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
