using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Fonts;
using Vallorin.Engine.UI;
using Vallorin.Hud;

namespace Vallorin.Online;

/// <summary>How the game's online side runs: where the announcement goes and how long a headless frame waits for the server.</summary>
public sealed record OnlineBootOptions
{
    /// <summary>Gets the line "logged in ID NAME" once per finished login; null prints nothing.</summary>
    public TextWriter? Announce { get; init; }

    /// <summary>
    /// Zero for a window, whose frames follow real time. A headless game steps frames as fast as it can, so each
    /// frame waits up to this long for the answers of requests still out.
    /// </summary>
    public TimeSpan FrameWaitForAnswers { get; init; }

    /// <summary>The connection record the rest of the game reads; null keeps the login's own.</summary>
    public ConnectionStatusData? ConnectionStatus { get; init; }
}

/// <summary>
/// Starts the game's online side on an engine: installs the services, registers the login options and the account
/// scene, and makes the objects that live for the whole run (the pump, the login, the games-service sign-in and the
/// own-name badge).
/// </summary>
public static class OnlineBoot
{
    public const string ServicesObjectName = "BackendServices";

    public static GameObject Start(Engine.Engine engine, BackendServices services, OnlineBootOptions? options = null)
    {
        options ??= new OnlineBootOptions();
        using var current = engine.MakeCurrent();
        BackendServices.Install(engine, services);
        LoginOptionAssets.RegisterResources(engine);
        AccountScene.Register(engine);
        var assets = BackendAssets.Current;
        if (options.ConnectionStatus != null) assets.connectionStatusData = options.ConnectionStatus;

        var root = new GameObject(ServicesObjectName);
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<ServicesPump>().frameWaitForAnswers = options.FrameWaitForAnswers;
        var manager = root.AddComponent<BackendManager>();
        manager.connectionStatusData = assets.connectionStatusData;
        manager.loggedInPlayerBackendInfo = assets.loggedInPlayerBackendInfo;
        manager.backendFriendsSet = assets.backendFriendsSet;
        manager.OnBackendFriendsListUpdated = assets.OnBackendFriendsListUpdated;
        manager.OnRefreshFriendsEvent = assets.OnRefreshFriendsEvent;
        manager.OnRequestRefreshConnectionEvent = assets.OnRequestRefreshConnectionEvent;
        manager.onBackendConnected = assets.onBackendConnected;
        manager.isAdminBoolVariable = AdminFlag.Instance;
        root.AddComponent<GamesServiceLoginManager>();
        if (options.Announce != null)
        {
            var announcer = root.AddComponent<LoggedInAnnouncer>();
            announcer.loggedInPlayerBackendInfo = assets.loggedInPlayerBackendInfo;
            announcer.output = options.Announce;
        }
        BuildBadge(assets);
        return root;
    }

    /// <summary>The own name in the top right corner of every screen, once logged in.</summary>
    private static void BuildBadge(BackendAssets assets)
    {
        var canvas = UiBuilder.CreateCanvas("AccountBadge", sortingOrder: 400);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        // Built asleep, so that the label is wired before it wakes and subscribes.
        canvas.gameObject.SetActive(false);
        // Top left: the match interface keeps its Pause button in the top right corner.
        var label = UiBuilder.CreateText("UsernameText", canvas.transform, "", 28, TextAnchor.MiddleLeft);
        var rect = label.rectTransform!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0, 1);
        rect.sizeDelta = new Vector2(480, 48);
        rect.anchoredPosition = new Vector2(24, -16);
        label.raycastTarget = false;
        var name = label.gameObject.AddComponent<UsernameText>();
        name.loggedInPlayerBackendInfo = assets.loggedInPlayerBackendInfo;
        name.displayNameVariable = assets.playerDisplayName;
        canvas.gameObject.SetActive(true);
    }
}

/// <summary>Runs the services' callbacks once per frame, on the main thread.</summary>
public sealed class ServicesPump : Behaviour
{
    public TimeSpan frameWaitForAnswers;

    protected override void Update()
    {
        if (BackendServices.Current is not { } services) return;
        if (frameWaitForAnswers > TimeSpan.Zero && services.Services.PendingCount > 0) services.Services.WaitForAnswers(frameWaitForAnswers);
        services.Services.Pump();
    }
}

/// <summary>Prints "logged in ID NAME" once per finished login, as soon as the account has its display name.</summary>
public sealed class LoggedInAnnouncer : Behaviour
{
    public LoggedInPlayerBackendInfo? loggedInPlayerBackendInfo;
    public TextWriter? output;

    private bool _pending;
    private BackendManager.StaticListeners? _listeners;

    protected override void Awake()
    {
        _listeners = BackendManager.Listeners;
        _listeners.loginFinished += LoginFinished;
    }

    protected override void OnDestroy()
    {
        if (_listeners != null) _listeners.loginFinished -= LoginFinished;
    }

    private void LoginFinished() => _pending = true;

    protected override void LateUpdate()
    {
        if (!_pending || loggedInPlayerBackendInfo?.displayName.Value is not { } name) return;
        _pending = false;
        output?.WriteLine($"logged in {loggedInPlayerBackendInfo.id.Value} {BackendExtensions.BackendDisplayNamePresenter(name)}");
        output?.Flush();
    }
}
