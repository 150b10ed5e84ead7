using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;
using Vallorin.Online;
using Vallorin.Server;
using Vallorin.Services;
using EngineLogLevel = Vallorin.Engine.LogLevel;
using ServerLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Vallorin.App;

/// <summary>
/// The game's online start. Without --server the game runs the server in its own process, on the profile's data
/// folder and a free loopback port, and talks to it over loopback like to any other; with --server it uses that one.
/// The login waits until the server answers.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    /// <summary>How long a headless frame waits for the server's answers before it goes on.</summary>
    public static readonly TimeSpan HeadlessFrameWait = TimeSpan.FromSeconds(5);

    private readonly ServerHost? _host;
    private readonly OnlineServices? _services;

    private EmbeddedServer(ServerHost? host, OnlineServices? services, Uri? address = null)
    {
        _host = host;
        _services = services;
        Address = address;
    }

    /// <summary>The server the game talks to (and downloads its content from); null when it plays without one.</summary>
    public Uri? Address { get; }

    /// <summary>An http or https address with a host and nothing after the path.</summary>
    public static bool TryParseAddress(string text, out Uri? address)
    {
        address = Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0
            && uri.UserInfo.Length == 0 && uri.Query.Length == 0 && uri.Fragment.Length == 0 ? uri : null;
        return address != null;
    }

    /// <summary>
    /// Starts the online side on the engine: the embedded server when no address was given, then the services and
    /// the login. A server that cannot start is reported and the game plays on without the backend.
    /// </summary>
    /// <summary>
    /// Starts the embedded server on the thread pool, so that it comes up while the window opens; null when the
    /// game was given a server. <see cref="Start"/> takes the result.
    /// </summary>
    public static Task<ServerHost>? BeginHost(LaunchOptions launch, string? contentRoot)
    {
        ArgumentNullException.ThrowIfNull(launch);
        if (launch.Server != null) return null;
        var options = new ServerOptions { DataFolder = GameWindow.ProfileFolder(launch.Profile), Port = 0, ContentRoot = contentRoot, Logging = WarningsToStandardError };
        return Task.Run(() => ServerHost.StartAsync(options));
    }

    public static EmbeddedServer Start(Engine.Engine engine, LaunchOptions launch, Task<ServerHost>? starting = null)
    {
        var profileFolder = GameWindow.ProfileFolder(launch.Profile);
        ServerHost? host = null;
        var address = launch.Server;
        if (address is null)
        {
            try
            {
                host = (starting ?? BeginHost(launch, engine.Options.ContentRoot)!).GetAwaiter().GetResult();
                address = host.Address;
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or System.Data.Common.DbException or System.Net.Sockets.SocketException or InvalidOperationException)
            {
                engine.Log.Write(EngineLogLevel.Error, "the game server could not start, so the game plays without it: " + failure.Message);
                return new EmbeddedServer(null, null);
            }
        }
        else if (address.Scheme == Uri.UriSchemeHttp && !address.IsLoopback)
        {
            engine.Log.Write(EngineLogLevel.Warning, $"the server at {address.Authority} is reached without encryption: its session tickets can be read on the way");
        }
        DeviceIdentity device;
        try
        {
            device = DeviceIdentity.LoadOrCreate(profileFolder);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            engine.Log.Write(EngineLogLevel.Error, "the profile's device id could not be read or made, so the game plays without the backend: " + failure.Message);
            Task.Run(() => host?.DisposeAsync().AsTask() ?? Task.CompletedTask).GetAwaiter().GetResult();
            return new EmbeddedServer(null, null);
        }
        var services = new OnlineServices(new ServicesOptions
        {
            ServerAddress = address,
            Log = (level, text) => engine.Log.Write(level switch { ServicesLogLevel.Error => EngineLogLevel.Error, ServicesLogLevel.Warning => EngineLogLevel.Warning, _ => EngineLogLevel.Message }, text),
        });
        var tracker = AnalyticsTrackers.Create(engine.Log, () => services.Backend);
        ConnectionStatusData status;
        using (engine.MakeCurrent()) status = Match.MatchAssets.Current.connectionStatusData;
        OnlineBoot.Start(engine, new BackendServices(services, device, tracker), new OnlineBootOptions
        {
            Announce = Console.Out,
            FrameWaitForAnswers = launch.Headless ? HeadlessFrameWait : TimeSpan.Zero,
            // The login keeps the record the match and the menus read.
            ConnectionStatus = status,
        });
        MatchmakingManager matchmaking;
        using (engine.MakeCurrent()) matchmaking = MatchmakingBoot.Start(engine, status, BackendAssets.Current.loggedInPlayerBackendInfo);
        // Our server answers realtime traffic on UDP, on its own port when embedded and on the address's port otherwise.
        string version;
        using (engine.MakeCurrent()) version = Vallorin.Engine.Application.version;
        Match.RealtimeBoot.Start(engine, new RealtimeEndpoint(address.Host, host?.RealtimePort ?? address.Port, version) { Simulation = launch.NetSimulation });
        using (engine.MakeCurrent())
        {
            // A match the queue finds is played in the realtime room named after it.
            if (Match.RealtimeAssets.Current.RoomManager is { } rooms)
            {
                matchmaking.roomJoiner = new Match.MatchRoomJoiner(rooms, MatchmakingAssets.Current.matchMakingData, Match.MatchAssets.Current.currentGameStartParameters);
            }
        }
        return new EmbeddedServer(host, services, address);
    }

    public void Dispose()
    {
        _services?.Dispose();
        if (_host != null) Task.Run(() => _host.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    /// <summary>The embedded server speaks only when something is wrong, on standard error.</summary>
    private static void WarningsToStandardError(ILoggingBuilder logging)
    {
        logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.ColorBehavior = LoggerColorBehavior.Disabled;
        });
        logging.Services.Configure<ConsoleLoggerOptions>(console => console.LogToStandardErrorThreshold = ServerLogLevel.Trace);
        logging.SetMinimumLevel(ServerLogLevel.Warning);
    }
}
