using Vallorin.Engine;
using Vallorin.Engine.Routines;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Presentation;
using Vallorin.Services;
using Vallorin.Services.Realtime;

namespace Vallorin.Online;

/// <summary>The realtime client of the current connection attempt, shared by the realtime code; a new client is made for every attempt.</summary>
public sealed class RealtimeManagerData : DataAsset
{
    public RealtimeClient? Client;

    /// <summary>The running reconnect routine; null when none runs.</summary>
    public Coroutine? reconnectingToRealtimeCoroutine;
}

/// <summary>How the realtime connection reaches our server: its host and UDP port, the app version, and a network simulation.</summary>
public sealed record RealtimeEndpoint(string Host, int Port, string AppVersion)
{
    public NetworkSimulation? Simulation { get; init; }

    /// <summary>The settings of one attempt; an empty region asks for the best one.</summary>
    public RealtimeSettings Settings(string region) => new(Host, Port, AppVersion, region) { Simulation = Simulation };
}

/// <summary>What the realtime code does to the connection record; its descriptions are <see cref="ConnectionStatusDescriptions"/>.</summary>
public static class ConnectionStatusTexts
{
    public const string Reconnecting = ConnectionStatusDescriptions.Reconnecting;

    /// <summary>Every connection flag off; the connecting and reconnecting flags and the address stay.</summary>
    public static void ResetConnectionStatus(this ConnectionStatusData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.isConnectedToBackend = false;
        data.isConnectedToRealtime = false;
        data.isConnectedToChat = false;
        data.isInRealtimeGameRoom = false;
    }
}

/// <summary>
/// The client's one connection to our server's realtime rooms. Once the backend login finishes it asks the backend for
/// a realtime token, connects with it, and from then on keeps the connection alive: a lost connection is restored by a
/// routine that runs until the client is connected, rejoining the room of a running match, or making a new token and a
/// new client otherwise. Its state is kept in <see cref="ConnectionStatusData"/>, and each step is a status text.
/// The token is held in memory only, never logged or stored.
/// </summary>
public sealed class RealtimeManager : Behaviour, IRealtimeCallbacks
{
    /// <summary>The application id sent with the token request: one per build.</summary>
    public const string RealtimeAppId = "3f1c9a52-6d0e-4b7a-9c1e-5a2f8d4b7e61";

    public const string ObjectName = "RealtimeServices";

    /// <summary>Disconnect causes that are restored without telling the player.</summary>
    public static readonly IReadOnlyList<string> DoNotShowAsReconnectingIfCauseIs = [RealtimeClient.CauseAuthenticationExpired, RealtimeClient.CauseDisconnectedByClient];

    public RealtimeManagerData? realtimeManagerData;
    public ConnectionStatusData? connectionStatusData;
    public StringVariable? regionPreference;
    public LoggedInPlayerBackendInfo? loggedInPlayerBackendInfo;
    public VoidEventChannel? OnRealtimeDisconnected;
    public VoidEventChannel? OnRealtimeConnected;
    public RealtimeEndpoint? endpoint;

    /// <summary>The last realtime token; never persisted, so it lives in memory only.</summary>
    public RealtimeToken? backendAuthTokenForRealtime;

    /// <summary>Seconds between two rounds of the reconnect routine.</summary>
    public float reconnectInterval = 2f;

    private Action? _loginFinished;
    private Action<string>? _logStatus;

    /// <summary>Each status text, per engine; the manager writes each to the log too.</summary>
    public static event Action<string>? OnRealtimeStatusChange
    {
        add => Listeners.statusChange += value;
        remove => Listeners.statusChange -= value;
    }

    /// <summary>Each time a token arrives, before connecting.</summary>
    public static event Action? OnReceivedToken
    {
        add => Listeners.receivedToken += value;
        remove => Listeners.receivedToken -= value;
    }

    internal sealed class StaticListeners
    {
        public Action<string>? statusChange;
        public Action? receivedToken;
    }

    internal static StaticListeners Listeners => Engine.Engine.Current.Context.Get<StaticListeners>();

    public RealtimeClient? Client => realtimeManagerData?.Client;

    /// <summary>The callback targets of every client: this manager and the room components on the same object.</summary>
    private IEnumerable<IRealtimeCallbacks> Targets => gameObject.GetComponents<IRealtimeCallbacks>();

    public static void RaiseStatus(string text) => Listeners.statusChange?.Invoke(text);

    protected override void Start()
    {
        _loginFinished = ConnectToRealtimeWithBackendAuth;
        BackendManager.OnLoginFinished += _loginFinished;
        _logStatus = text => Debug.Log("Realtime status: " + text);
        OnRealtimeStatusChange += _logStatus;
        CheckConnection();
    }

    protected override void OnDestroy()
    {
        if (_loginFinished != null) BackendManager.OnLoginFinished -= _loginFinished;
        if (_logStatus != null) OnRealtimeStatusChange -= _logStatus;
    }

    protected override void Update() => Client?.Service();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) CheckConnection();
    }

    protected override void OnApplicationQuit()
    {
        if (Client is not { } client) return;
        Debug.Log("The realtime manager disconnects");
        client.Disconnect();
    }

    /// <summary>A full connection from a new token.</summary>
    public void ConnectToRealtimeWithBackendAuth()
    {
        RaiseStatus("Backend login finished. Grab the realtime token and connect");
        SetFlags(connecting: true);
        if (BackendServices.Current is not { } services)
        {
            Debug.LogError("the online services are not installed: no realtime connection");
            SetFlags(connecting: false);
            return;
        }
        services.Backend.GetRealtimeToken(RealtimeAppId, token =>
        {
            if (IsDestroyed) return;
            backendAuthTokenForRealtime = token;
            Listeners.receivedToken?.Invoke();
            StartCoroutine(ConnectOnceNamed(token));
        }, error =>
        {
            if (IsDestroyed) return;
            Debug.LogError(error.GenerateErrorReport());
            // Nothing is under way any more: the focus check and the reconnect routine may try again.
            SetFlags(connecting: false);
        });
    }

    /// <summary>Seconds of real time the connection waits for a new account's guest name, which is the nickname members see.</summary>
    public float nameWait = 5f;

    private System.Collections.IEnumerator ConnectOnceNamed(RealtimeToken token)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        while (string.IsNullOrEmpty(loggedInPlayerBackendInfo?.displayName.Value) && started.Elapsed.TotalSeconds < nameWait)
        {
            yield return null;
        }
        Connect(token);
    }

    /// <summary>A new client, connected with <paramref name="token"/>.</summary>
    public void Connect(RealtimeToken token)
    {
        ArgumentNullException.ThrowIfNull(token);
        DisconnectAndCleanUp();
        var name = loggedInPlayerBackendInfo?.displayName.Value ?? "";
        RaiseStatus("Attempt to connect: " + name);
        if (endpoint is null || realtimeManagerData is null)
        {
            Debug.LogError("the realtime manager has no server to connect to");
            SetFlags(connecting: false);
            return;
        }
        var region = regionPreference?.Value is { Length: > 0 } preferred && preferred != "best" ? preferred : "";
        var client = new RealtimeClient(endpoint.Settings(region), loggedInPlayerBackendInfo?.id.Value ?? "", token, name);
        realtimeManagerData.Client = client;
        // The matchmaking and the menus' displays read the connection too.
        MatchmakingAssets.Current.realtimeConnection.Client = new RealtimeClientStatus(client);
        foreach (var target in Targets) client.AddCallbackTarget(target);
        if (!client.Connect())
        {
            Debug.LogError("the realtime connection could not start");
            SetFlags(connecting: false);
        }
    }

    /// <summary>Detaches this object's callback targets from the current client and disconnects it, so its end reaches nobody.</summary>
    public void DisconnectAndCleanUp()
    {
        if (Client is not { } client) return;
        foreach (var target in Targets) client.RemoveCallbackTarget(target);
        client.Disconnect();
        client.Dispose();
    }

    /// <summary>Connects afresh when the connection needs it.</summary>
    public void CheckConnection()
    {
        if (!ConnectionNeedsFullRefreshing()) return;
        Debug.Log("Full reconnect is required");
        ConnectToRealtimeWithBackendAuth();
    }

    public bool ConnectionNeedsFullRefreshing() => NeedsFullRefreshing(HasAGameToRejoin(), Client is not null, Client?.IsConnected ?? false,
        connectionStatusData?.isConnectedToBackend ?? false, connectionStatusData?.isConnectedToRealtime ?? false,
        connectionStatusData?.isConnectingToRealtime ?? false);

    /// <summary>
    /// The rules of the focus check, first that applies: a running match is rejoined, never replaced; without a client
    /// (the first token request failed) a connected backend connects, unless a request is already under way; a client
    /// that is not connected is replaced; otherwise the backend is up and the realtime flag down.
    /// </summary>
    public static bool NeedsFullRefreshing(bool gameToRejoin, bool hasClient, bool clientConnected, bool backendConnected, bool realtimeConnected, bool connecting)
    {
        if (gameToRejoin) return false;
        if (!hasClient) return backendConnected && !connecting;
        if (!clientConnected) return true;
        return backendConnected && !realtimeConnected;
    }

    /// <summary>A running online match, whose room is rejoined after a lost connection.</summary>
    public static bool HasAGameToRejoin() =>
        MatchViewContext.Current.Runner is { IsRunning: true } runner && runner.Session.Mode is Deterministic.DeterministicGameMode.Multiplayer or Deterministic.DeterministicGameMode.Spectating;

    public void StartReconnecting(string cause)
    {
        RaiseStatus("Disconnected");
        Debug.Log("Reconnecting after: " + cause);
        if (connectionStatusData is { } data && !DoNotShowAsReconnectingIfCauseIs.Contains(cause))
        {
            data.isReconnectingToRealtime = true;
        }
        Changed();
        if (realtimeManagerData is { } shared) shared.reconnectingToRealtimeCoroutine = StartCoroutine(Reconnect());
        OnRealtimeDisconnected?.Raise();
        if (connectionStatusData is { } status) status.isConnectedToRealtime = false;
        Changed();
    }

    /// <summary>Runs on real time until the client is connected; each round rejoins a running match's room or connects anew.</summary>
    public System.Collections.IEnumerator Reconnect()
    {
        Changed();
        yield return new WaitForSecondsRealtime(0.5f);
        // The attempts are spaced on the wall clock: a headless engine's clock runs ahead of it, and an attempt made
        // again before the last one's handshake came back would never let any finish.
        System.Diagnostics.Stopwatch? attempt = null;
        while (true)
        {
            if (Client is { IsConnectedAndReady: true })
            {
                if (connectionStatusData is { } data) data.isReconnectingToRealtime = false;
                Changed();
                if (realtimeManagerData is { } shared) shared.reconnectingToRealtimeCoroutine = null;
                yield break;
            }
            if (attempt is { } last && last.Elapsed.TotalSeconds < reconnectInterval)
            {
                yield return null;
                continue;
            }
            attempt = System.Diagnostics.Stopwatch.StartNew();
            var rejoin = HasAGameToRejoin();
            Debug.Log("Attempt to reconnect: " + (rejoin ? "True" : "False"));
            // The rejoin keeps the client the running session sends through; without a room to go back to, a new one.
            if (!(rejoin && Client is { } client && client.ReconnectAndRejoin()))
            {
                ConnectToRealtimeWithBackendAuth();
            }
            yield return new WaitForSecondsRealtime(reconnectInterval);
        }
    }

    void IRealtimeCallbacks.OnConnectedToMaster(string region)
    {
        RaiseStatus("Connected");
        RaiseStatus(region.Length > 0 ? "Connected to " + region + " region" : "Connected to " + (endpoint?.Host ?? ""));
        if (connectionStatusData is { } data) data.isConnectedToRealtime = true;
        Changed();
        Debug.Log("UserId: " + Client?.UserId);
        SetFlags(connecting: false);
        OnRealtimeConnected?.Raise();
    }

    void IRealtimeCallbacks.OnDisconnected(string cause)
    {
        if (cause.StartsWith(((int)RealtimeErrorCode.AuthenticationFailed).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal))
        {
            RaiseStatus("Custom auth failed");
        }
        if (realtimeManagerData?.reconnectingToRealtimeCoroutine is null) StartReconnecting(cause);
        Changed();
    }

    private void SetFlags(bool connecting)
    {
        if (connectionStatusData is not { } data) return;
        data.isConnectingToRealtime = connecting;
        Changed();
    }

    private void Changed() => connectionStatusData?.onConnectionStatusChanged.Raise();
}
