using System.Collections;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Routines;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Match;

/// <summary>
/// Leaves a match on request: clears the in-game state, shows the loading screen and, after a short real-time delay
/// that lets it cover the match, shuts every runner down; the map-scene handler then unloads the match scenes and
/// the menu comes back.
/// </summary>
public sealed class LeaveGameManager : Behaviour
{
    public VoidEventChannel? onLeavePartyRequested;
    public VoidEventChannel? onLeaveGameRequested;
    public GameLoadingData? gameLoadingData;
    public VoidEventChannel? onRequestDisconnectFromGame;
    public VoidEventChannel? activeGameDestroyed;
    public VoidEventChannel? showLoadingScreen;
    public float timeToWaitBeforeShuttingDownGame = 0.3f;

    /// <summary>The party's game room; empty while the player is in no party (the party feature writes it).</summary>
    public string currentRoomName = "";
    public string hasChosenToDisconnectFromRoomName = "";
    public Func<bool>? isInParty;

    private Action? _leave;
    private Action? _destroyed;

    protected override void Start()
    {
        _leave = LeaveGame;
        _destroyed = LeavePartyGameRoom;
        onLeaveGameRequested?.Register(_leave);
        activeGameDestroyed?.Register(_destroyed);
    }

    protected override void OnDestroy()
    {
        if (_leave != null) onLeaveGameRequested?.UnRegister(_leave);
        if (_destroyed != null) activeGameDestroyed?.UnRegister(_destroyed);
    }

    public void LeaveGame()
    {
        Debug.Log("Leave a game");
        if (gameLoadingData is not null) gameLoadingData.IsInGame.Value = false;
        LeavePartyGameRoom();
        onRequestDisconnectFromGame?.Raise();
        showLoadingScreen?.Raise();
        StartCoroutine(ShutdownAfterWait());
    }

    public void LeavePartyGameRoom()
    {
        if (string.IsNullOrEmpty(currentRoomName)) return;
        hasChosenToDisconnectFromRoomName = currentRoomName;
        if (isInParty?.Invoke() == true) onLeavePartyRequested?.Raise();
    }

    public IEnumerator ShutdownAfterWait()
    {
        // Real time: a paused match still shuts down.
        yield return new WaitForSecondsRealtime(timeToWaitBeforeShuttingDownGame);
        MatchRunner.ShutdownAll();
    }
}

/// <summary>The simulation's pause and unpause stop and restart the engine's time, which local matches run on.</summary>
public sealed class PauseController : FrameView
{
    public VoidEventChannel? unpauseRequested;
    private readonly List<EventSubscription> _subscriptions = [];
    private Action? _unpause;

    protected override void Start()
    {
        if (MatchViewContext.Current.Game is { } game)
        {
            _subscriptions.Add(game.Events.Subscribe<EventPause>(this, _ => Time.timeScale = 0));
            _subscriptions.Add(game.Events.Subscribe<EventUnPause>(this, _ => Time.timeScale = 1));
        }
        _unpause = UnPauseRequested;
        unpauseRequested?.Register(_unpause);
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in _subscriptions) subscription.Dispose();
        if (_unpause != null) unpauseRequested?.UnRegister(_unpause);
    }

    public void UnPauseRequested() => Time.timeScale = 1;
}

/// <summary>On a panel (the in-match menu): a local match, not a replay, stands still while the panel is open.</summary>
public sealed class PauseForLocalGamesWhenEnabled : Behaviour
{
    private static bool IsLocalMatch => MatchViewContext.Current.Runner is { IsRunning: true, Session: { Mode: DeterministicGameMode.Local } };

    protected override void OnEnable()
    {
        if (IsLocalMatch) Time.timeScale = 0;
    }

    protected override void OnDisable()
    {
        if (IsLocalMatch) Time.timeScale = 1;
    }
}

/// <summary>
/// The least of the ready sender: once the local side is known and no content is preloading, tells the match that
/// this client is ready, once per match.
/// </summary>
public sealed class ReadyManager : FrameView
{
    public GameLoadingData? gameLoadingData;
    private DeterministicGame? _sentFor;

    protected override void Update()
    {
        if (MatchViewContext.Current.Game is not { } game || ReferenceEquals(game, _sentFor) || game.Session.IsReplay) return;
        if (gameLoadingData is not { } data || data.IsLoadingContent.Value || !data.IsSideBeenSet.Value) return;
        _sentFor = game;
        game.SendCommand(new ReadyCommand());
    }
}

/// <summary>Keeps the default runner stepping once per rendered frame with the engine's scaled frame time.</summary>
public sealed class MatchRunnerDriver : Behaviour
{
    private Action? _step;

    protected override void Awake()
    {
        _step = Step;
        Engine.Engine.Current.Hooks.Runner += _step;
    }

    protected override void OnDestroy()
    {
        if (_step != null) Engine.Engine.Current.Hooks.Runner -= _step;
    }

    private static void Step() => MatchViewContext.Current.Runner?.Update(Time.deltaTime);
}

/// <summary>Explains the wait before a match starts, and gives up showing it after a time-out of real time.</summary>
public sealed class GameLoadingPanel : Behaviour
{
    public GameLoadingData? gameLoadingData;
    public GameObject? panel;
    public Engine.UI.Text? text;
    public float timeLoadingFor;
    public float loadingTimeout = 10;
    private Action? _changed;

    protected override void Start()
    {
        _changed = OnGameLoadingChanged;
        gameLoadingData?.OnGameLoadingChanged.Register(_changed);
        OnGameLoadingChanged();
    }

    protected override void OnEnable() => timeLoadingFor = 0;

    protected override void OnDestroy()
    {
        if (_changed != null) gameLoadingData?.OnGameLoadingChanged.UnRegister(_changed);
    }

    public void OnGameLoadingChanged()
    {
        if (gameLoadingData is not { } data || panel is null) return;
        var show = data.ShouldShowMatchLoadingPanel();
        if (!panel.activeSelf && show) timeLoadingFor = 0;
        panel.SetActive(show);
        if (show && text is not null) text.text = data.LoadingText();
    }

    protected override void Update()
    {
        if (gameLoadingData is not { } data || panel is null) return;
        if (text is not null) text.text = data.LoadingText();
        if (timeLoadingFor > loadingTimeout && panel.activeSelf)
        {
            data.IsInGame.Value = false;
            data.OnGameLoadingChanged.Raise();
        }
        timeLoadingFor += Time.unscaledDeltaTime;
    }
}

/// <summary>The engine's frame rate follows the player's low frame-rate setting: 30 or 60, switched at once.</summary>
public sealed class TargetFPSSetter : Behaviour
{
    public Framework.DataAssets.Variables.BoolVariable? hasLowFPSTargetFrameRate;
    private Action? _setup;

    protected override void Start()
    {
        Setup();
        _setup = Setup;
        if (hasLowFPSTargetFrameRate is not null) hasLowFPSTargetFrameRate.OnChanged += _setup;
    }

    protected override void OnDestroy()
    {
        if (_setup != null && hasLowFPSTargetFrameRate is not null) hasLowFPSTargetFrameRate.OnChanged -= _setup;
    }

    public void Setup() => Application.targetFrameRate = hasLowFPSTargetFrameRate?.Value == true ? 30 : 60;
}

/// <summary>Shows the app's version text on its label.</summary>
public sealed class VersionText : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Engine.UI.Text>() is { } label) label.text = Application.version;
    }
}
