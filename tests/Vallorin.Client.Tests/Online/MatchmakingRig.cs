/*
 * Sets up one complete matchmaking client per MatchmakingGame: a headless engine, the online
 * services and the matchmaking, logged in before the constructor returns. Its edges are replaced:
 * FakeRealtime stands for the realtime connection, RecordingJoiner notes a room instead of joining
 * it, and ScriptedHandler sits under the services' HTTP traffic to record it and, where a test
 * wants, to answer it. Tests act through Queue, Leave and With, step Host, and then read the
 * records.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Match;
using Vallorin.Menu;
using Vallorin.Online;
using Vallorin.Services;
using Vallorin.Simulation;
using Vallorin.Tests.Shared;

namespace Vallorin.Client.Tests.Online;

/// <summary>A realtime connection whose state a test sets.</summary>
internal sealed class FakeRealtime : IRealtimeConnectionStatus
{
    public bool IsConnected { get; set; } = true;

    public bool IsConnectedAndReady { get; set; } = true;

    public string? CloudRegion { get; set; } = "us";

    public double RoundTripTimeMs { get; set; }

    public int? PlayersOnMaster { get; set; }

    public int? PlayersInRooms { get; set; }
}

/// <summary>Records every room a found match asks to join.</summary>
internal sealed class RecordingJoiner : IMatchRoomJoiner
{
    public List<(string Room, string[] Left, string[] Right, string Queue)> Joins { get; } = [];

    public void JoinMatchRoom(string roomName, string[] leftIds, string[] rightIds, string queueName) => Joins.Add((roomName, leftIds, rightIds, queueName));
}

/// <summary>
/// Answers the paths a test scripts with its own answer (a status and a JSON body), and sends the rest to the real
/// server; it records every request's path and body.
/// </summary>
internal sealed class ScriptedHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    public ConcurrentQueue<(string Path, string Body)> Sent { get; } = new();

    /// <summary>Given the path and the body, an answer of the test's own, or null for the server's.</summary>
    public Func<string, string, (HttpStatusCode Status, string Body)?>? Script { get; set; }

    public int Count(string path) => Sent.Count(s => s.Path == path);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var path = request.RequestUri!.AbsolutePath;
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        // Noted before the script is asked, so Count includes requests the test answers itself. A
        // request counts from when it is sent, not from when its answer is handled.
        Sent.Enqueue((path, body));
        // Script is looked up for each request, so a test can replace it between two steps.
        if (Script?.Invoke(path, body) is { } answer)
        {
            return new HttpResponseMessage(answer.Status) { Content = new StringContent(answer.Body, Encoding.UTF8, "application/json") };
        }
        return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Error(2055, "full") gives status 400 with {"code":2055,"error":"E2055","message":"full"}.
    /// The message goes in as it is, so it must not contain quotes or backslashes.
    /// </summary>
    public static (HttpStatusCode, string) Error(int code, string message) =>
        (HttpStatusCode.BadRequest, $$"""{"code":{{code}},"error":"E{{code}}","message":"{{message}}"}""");
}

/// <summary>
/// One logged-in game with the matchmaking started, a fake realtime connection in "us", a recording room joiner
/// and three maps to draw from.
/// </summary>
internal sealed class MatchmakingGame : IDisposable
{
    /// <summary>
    /// The order matters: a test uses the drawn index into this array to find the expected map.
    /// </summary>
    public static readonly long[] Maps = [9001, 9002, 9003];

    private readonly OnlineServices _services;

    public MatchmakingGame(Uri server, string profileFolder)
    {
        Host = new HeadlessHost(options: new EngineOptions { DataFolder = profileFolder, ContentRoot = Repository.Content, Version = "test-1" });
        // The static Current lookups below depend on the current engine, so the whole setup runs
        // with this one current.
        using var current = Host.Engine.MakeCurrent();
        ShellTemplates.RegisterResources(Host.Engine);
        // Handler already has its value here, since property initializers run before the
        // constructor's body.
        _services = new OnlineServices(new ServicesOptions { ServerAddress = server, Handler = Handler });
        var tracker = new EventTracker();
        tracker.AddSink(new RecordingSink(Events));
        OnlineBoot.Start(Host.Engine, new BackendServices(_services, DeviceIdentity.LoadOrCreate(profileFolder), tracker), new OnlineBootOptions
        {
            FrameWaitForAnswers = TimeSpan.FromSeconds(30),
        });
        var backend = BackendAssets.Current;
        backend.connectionStatusData.isConnectedToRealtime = true;
        Manager = MatchmakingBoot.Start(Host.Engine, backend.connectionStatusData, backend.loggedInPlayerBackendInfo);
        Manager.roomJoiner = Joiner;
        var assets = MatchmakingAssets.Current;
        assets.realtimeConnection.Client = Realtime;
        // Emptied first, so that a draw of 0, 1 or 2 means 9001, 9002 or 9003.
        assets.matchMakingData.mapCollection!.maps.Clear();
        foreach (var map in Maps) assets.matchMakingData.mapCollection.maps.Add(new AssetRefBattleMap(new AssetGuid(map)));
        // The name is waited for as well as the connection, because a new account's name arrives
        // after its login has finished.
        Assert.True(Host.StepUntil(() => backend.connectionStatusData.isConnectedToBackend && backend.loggedInPlayerBackendInfo.displayName.Value != null, 300));
        PlayerId = backend.loggedInPlayerBackendInfo.id.Value!;
    }

    public HeadlessHost Host { get; }

    public ScriptedHandler Handler { get; } = new();

    public FakeRealtime Realtime { get; } = new();

    public RecordingJoiner Joiner { get; } = new();

    public MatchmakingManager Manager { get; }

    public List<string> Events { get; } = [];

    public string PlayerId { get; }

    public MatchMakingData Data => With(() => MatchmakingAssets.Current.matchMakingData);

    public bool HasUpdater => With(() => EngineObject.FindObjectsOfType<MatchMakingStatusUpdater>().Length > 0);

    /// <summary>
    /// Throws unless there is exactly one, so ask HasUpdater first where the poller may have ended.
    /// </summary>
    public MatchMakingStatusUpdater Updater => With(() => EngineObject.FindObjectsOfType<MatchMakingStatusUpdater>().Single());

    /// <summary>
    /// The name must be one of the game's queues, as the lookup's result is raised without a null
    /// check.
    /// </summary>
    public void Queue(string name) => With(() => MatchmakingAssets.Current.onStartMatchMakingRequested.Raise(MatchmakingAssets.Current.Queue(name)!));

    public void Leave() => With(() => MatchmakingAssets.Current.onRequestLeaveMatchmaking.Raise());

    /// <summary>
    /// The popups that exist at this moment, not a history of those shown.
    /// </summary>
    public string[] Toasts() => With(() => EngineObject.FindObjectsOfType<NotificationPopup>().Select(p => p.text!.text).ToArray());

    /// <summary>
    /// Makes this game's engine current for the length of the call. With two games in one test,
    /// static lookups would otherwise go to whichever engine is current.
    /// </summary>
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
        // The host goes first, so that no frame is stepped on services already disposed.
        Host.Dispose();
        _services.Dispose();
    }

    private sealed class RecordingSink(List<string> events) : IAnalyticsSink
    {
        /// <summary>
        /// Parameters are dropped: the tests compare event names and their order.
        /// </summary>
        public void Track(string eventName, IReadOnlyDictionary<string, object>? parameters) => events.Add(eventName);
    }
}
