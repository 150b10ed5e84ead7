/*
 * Carries a match from its loaded map to its first moments of play by copying simulation state
 * into the shared loading record and showing it. GameStartCallbacks writes the flags and the local
 * side, the countdown controller writes the seconds, and the loadout controller writes cards and
 * names. Writers that change what panels depend on raise OnGameLoadingChanged after the write, and
 * GameStartPanel re-evaluates itself on it. Simulation events can pass before these scene objects
 * subscribe, so several of them also read the newest frame. Subscriptions are made in Start and
 * disposed in OnDestroy.
 */
using Vallorin.Audio;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Online;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Match;

/// <summary>Copies the simulation's start state into the loading record and the local player's side and team into <see cref="PlayersTeamData"/>.</summary>
public sealed class GameStartCallbacks : FrameView
{
    public PlayersTeamData? _playersTeamData;
    public GameLoadingData? gameLoadingData;
    private readonly List<EventSubscription> _subscriptions = [];

    /// <summary>
    /// An instance assigned beforehand wins over the shared one. It has to be in place before
    /// Start, where CatchUpSides may already call SetSide, which skips the team data when this is
    /// null.
    /// </summary>
    protected override void Awake() => _playersTeamData ??= PlayersTeamData.Instance;

    protected override void Start()
    {
        if (MatchViewContext.Current.Game is not { } game) return;
        _subscriptions.Add(game.Events.Subscribe<EventSideSet>(this, e =>
        {
            Debug.Log("Handle set side: " + e.Side + " " + e.PlayerRef);
            SetSide(e.PlayerRef, e.Side);
        }));
        _subscriptions.Add(game.Events.Subscribe<EventOnGameStart>(this, _ => GameHasStarted()));
        // The reminder takes the same path as the start, so a client that missed the start event
        // still catches up.
        _subscriptions.Add(game.Events.Subscribe<EventOnGameStartReminder>(this, _ => GameHasStarted()));
        _subscriptions.Add(game.Events.Subscribe<EventOnGameAllPlayersHaveJoined>(this, _ => SetAndRaise(gameLoadingData?.HaveAllUsersJoinedMatch)));
        _subscriptions.Add(game.Events.Subscribe<EventOnGameAllPlayersHaveLoaded>(this, _ => SetAndRaise(gameLoadingData?.HaveAllUsersLoadedMatch)));
        // Comes after the side-set subscription, so a seat is learnt either from the frame now or
        // from its event later.
        CatchUpSides(game);
    }

    /// <summary>
    /// The side-set event of a player seated before this scene was up (a fast local start, a rejoin) has gone by:
    /// the seat in the newest frame stands for it, so the local side is always learnt.
    /// </summary>
    private unsafe void CatchUpSides(Deterministic.DeterministicGame<Frame> game)
    {
        if (PredictedFrame is not { } frame) return;
        foreach (var player in game.LocalPlayers)
        {
            var team = GetPlayersTeam(frame, player);
            // A local player without a team yet is left to the side-set event.
            if (!team.IsNone) SetSide(player, frame.Get<Team>(team).Side);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in _subscriptions) subscription.Dispose();
    }

    /// <summary>
    /// Polls the frame as a second source beside the events, so the flags become right even if an
    /// event was missed. Unlike the event handlers it can also turn a flag back to false when the
    /// predicted frame says so.
    /// </summary>
    protected override unsafe void FixedUpdate()
    {
        if (PredictedFrame is not { } frame || gameLoadingData is not { } data) return;
        Mirror(data.HaveAllUsersJoinedMatch, frame.Global->HasAllPlayersJoined);
        Mirror(data.HaveAllUsersLoadedMatch, frame.Global->HasAllPlayersReady);
        Mirror(data.IsGameStarted, frame.Global->HasGameStarted);
    }

    private void Mirror(Framework.DataAssets.Variables.BoolVariable flag, bool value)
    {
        // Without this test every fixed step would raise the channel and make all its listeners
        // run again.
        if (flag.Value == value) return;
        flag.Value = value;
        gameLoadingData!.OnGameLoadingChanged.Raise();
    }

    private void SetAndRaise(Framework.DataAssets.Variables.BoolVariable? flag)
    {
        // The callers pass null when there is no loading record, so a flag that is present also
        // means gameLoadingData can be used below.
        if (flag is null) return;
        flag.Value = true;
        gameLoadingData!.OnGameLoadingChanged.Raise();
    }

    public void GameHasStarted()
    {
        if (gameLoadingData is not { } data) return;
        // Tested before the flag is set below: a start followed by its reminder finds the flag
        // true the second time and does not raise OnGameStart again.
        if (!data.IsGameStarted.Value) data.OnGameStart.Raise();
        // A started match implies that everyone joined and loaded, so both flags are set here for
        // a client that missed those events.
        data.HaveAllUsersJoinedMatch.Value = true;
        data.HaveAllUsersLoadedMatch.Value = true;
        data.IsGameStarted.Value = true;
        data.OnGameLoadingChanged.Raise();
    }

    /// <summary>
    /// Decides by the kind of session. In a replay any player's event makes the viewer a spectator
    /// with no team; in a live match a remote player's event is ignored, and a local player keeps
    /// the given side and gets the team found in the frame. With several local players the last
    /// call wins.
    /// </summary>
    public void SetSide(PlayerSlot player, Side side)
    {
        var game = MatchViewContext.Current.Game;
        EntityHandle team = default;
        if (game?.Session.IsReplay == true) side = Side.Spectator;
        else if (game is null || !game.PlayerIsLocal(player)) return;
        else team = GetPlayersTeam(PredictedFrame, player);
        // Written before IsSideBeenSet is raised, so a listener that reacts to the flag reads the
        // new side and team. ReadyManager also waits for that flag before it sends its command.
        if (_playersTeamData is { } teamData)
        {
            teamData.Side = side;
            teamData.Team = team;
        }
        if (gameLoadingData is { } data)
        {
            data.IsSideBeenSet.Value = true;
            data.OnGameLoadingChanged.Raise();
        }
    }

    /// <summary>The first team whose player list holds <paramref name="player"/>; the empty handle when none does.</summary>
    public static unsafe EntityHandle GetPlayersTeam(Frame? frame, PlayerSlot player)
    {
        if (frame is null) return default;
        var teams = frame.Filter<Team>();
        while (teams.NextUnsafe(out var entity, out Team* team))
        {
            // A team whose player list does not resolve, as with an AI team, is passed over.
            if (frame.Heap.TryResolve(team->Players, out var players) && players.Contains(player)) return entity;
        }
        return default;
    }
}

/// <summary>The pre-start panel: shown while the players get ready and count down, closed once the match has started.</summary>
public sealed class GameStartPanel : FrameView
{
    public const float CloseDelay = 2;

    public GameLoadingData? gameLoadingData;
    public GameObject? panel;
    public readonly List<Canvas> stuffToEnableWhenGameStarted = [];
    private Action? _changed;
    private EventSubscription? _loaded;

    protected override void Start()
    {
        Setup();
        _loaded = MatchViewContext.Current.Game?.Events.Subscribe<EventOnGameAllPlayersHaveLoaded>(this, _ => Setup());
        _changed = OnGameLoadingChanged;
        gameLoadingData?.OnGameLoadingChanged.Register(_changed);
        OnGameLoadingChanged();
    }

    protected override void OnDestroy()
    {
        _loaded?.Dispose();
        if (_changed != null) gameLoadingData?.OnGameLoadingChanged.UnRegister(_changed);
    }

    /// <summary>
    /// Opens the panel only between two moments: all players ready, and the match started. Without
    /// a frame or a panel nothing changes.
    /// </summary>
    public unsafe void Setup()
    {
        if (PredictedFrame is not { } frame || panel is null) return;
        if (frame.Global->HasGameStarted || !frame.Global->HasAllPlayersReady) panel.SetActive(false);
        else panel.SetActive(!HideInThisRuntimeConfig(frame));
    }

    public void OnGameLoadingChanged()
    {
        var frame = PredictedFrame;
        var started = HasGameStarted;
        if (panel is not null)
        {
            if (started && panel.activeSelf)
            {
                // A configuration without the countdown closes the panel at once; otherwise it
                // lingers for CloseDelay.
                if (HideInThisRuntimeConfig(frame)) panel.SetActive(false);
                else
                {
                    // Drops a close that is already pending, so the delay counts from the latest
                    // change: changes at 0 and 1 close the panel at 3, not at 2.
                    CancelInvoke();
                    Invoke(CloseAfterWait, CloseDelay);
                }
            }
            else if (!started && !panel.activeSelf) panel.SetActive(true);
        }
        // The canvases follow the loading record's flag, and a missing record counts as not
        // started, which keeps them off.
        var on = gameLoadingData?.IsGameStarted.Value ?? false;
        foreach (var canvas in stuffToEnableWhenGameStarted)
        {
            // Inactive children are included so that one activated later already has the right
            // state.
            foreach (var child in canvas.GetComponentsInChildren<Canvas>(includeInactive: true)) child.enabled = on;
        }
    }

    public void CloseAfterWait() => panel?.SetActive(false);

    /// <summary>
    /// Either setting is enough to hide the panel; without a frame the answer is false.
    /// </summary>
    public static unsafe bool HideInThisRuntimeConfig(Frame? frame) =>
        frame is not null && (frame.RuntimeConfig.SkipStartOfGameCountdown || frame.Global->GameFeatures.HideMatchCountdownIntroduction);
}

/// <summary>Copies the countdown's current second into the loading record each rendered frame.</summary>
public sealed class GameStartingCountdownController : FrameView
{
    public GameLoadingData? gameLoadingData;

    protected override unsafe void Update()
    {
        // Raises no channel, so readers have to poll the value, as GameStartCountdownView.Update
        // does.
        if (PredictedFrame is { } frame && gameLoadingData is not null) gameLoadingData.SecondsUntilGameStarts = frame.Global->LastSecondCountdownEventSent;
    }
}

/// <summary>Shows the countdown's second and speaks each number once, however often its tick is simulated.</summary>
public sealed class GameStartCountdownView : BaseEffectsListener
{
    public GameLoadingData? gameLoadingData;
    public Text? text;
    public readonly List<AudioEvent> countdownNumbers = [];
    public AudioEventChannel? audioEventChannel;
    private EventSubscription? _sound;

    protected override void Start() =>
        _sound = MatchViewContext.Current.Game?.Events.Subscribe<EventGameStartCountdownSound>(this, e =>
        {
            // Prediction can simulate a tick again and deliver its event again, so repeats are
            // dropped before any sound is raised.
            if (SeenBefore(e)) return;
            PlayCountdownSound(e.SecondsLeft);
            Debug.Log($"Countdown {e.SecondsLeft}");
        });

    protected override void OnDestroy()
    {
        _sound?.Dispose();
        base.OnDestroy();
    }

    protected override void Update()
    {
        // The format keeps a last digit, so zero shows as "0" and not as empty text.
        if (text is not null && gameLoadingData is not null)
            text.text = gameLoadingData.SecondsUntilGameStarts.ToString("##0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void PlayCountdownSound(int secondsLeft)
    {
        // With three sounds, 3 plays index 2 and 1 plays index 0, while 0 gives -1 and 4 gives 3,
        // both outside the list and silent.
        var i = secondsLeft - 1;
        if (i >= 0 && i < countdownNumbers.Count) audioEventChannel?.Raise(countdownNumbers[i]);
    }
}

/// <summary>Loads the match interface next to the map, by name, and unloads it with the map.</summary>
public sealed class LoadGameUIScene : Behaviour
{
    public string uiScene = SimCallback_CustomLoadMap.GameUIScene;
    public GameLoadingData? gameLoadingData;

    protected override void Start()
    {
        if (gameLoadingData is { } data)
        {
            // Set before the load is requested; set afterwards, it could overwrite the false
            // written by a load that completes at once.
            data.IsLoadingGenericGameScene.Value = true;
            data.OnGameLoadingChanged.Raise();
        }
        SceneManager.LoadSceneAsync(uiScene).Completed += _ => SetAsLoaded();
    }

    public void SetAsLoaded()
    {
        if (gameLoadingData is not { } data) return;
        data.IsLoadingGenericGameScene.Value = false;
        data.OnGameLoadingChanged.Raise();
    }

    protected override void OnDestroy() => Unload();

    public void Unload()
    {
        // The map-scene handler may have unloaded it already.
        if (SceneManager.GetSceneByName(uiScene) is { IsLoaded: true } scene) SceneManager.UnloadSceneAsync(scene);
    }
}

/// <summary>In every map scene: the match stops counting as loading the moment its map is up.</summary>
public sealed class MapSceneLoaded : Behaviour
{
    public GameLoadingData? gameLoadingData;

    protected override void Start()
    {
        if (gameLoadingData is not { } data) return;
        // LoggedInPlayerMirror and the loading panels read this state, so it is cleared before the
        // channel tells listeners to look again.
        data.IsLoadingMatch.Value = false;
        data.OnGameLoadingChanged.Raise();
    }
}

/// <summary>Tracks the match's real beginning.</summary>
public sealed class GameAnalytics : FrameView
{
    public EventTracker? eventTracker;
    private EventSubscription? _started;

    /// <summary>
    /// Listens to the start event alone and not to its reminder, so a client that only hears the
    /// reminder tracks no beginning.
    /// </summary>
    protected override void Start() =>
        _started = MatchViewContext.Current.Game?.Events.Subscribe<EventOnGameStart>(this, _ => eventTracker?.Track("game_match_begin"));

    protected override void OnDestroy() => _started?.Dispose();
}

/// <summary>Copies both sides' cards and player names into the loading record for the loading screens, on each side-set event.</summary>
public sealed class GameLoadoutsForLoadingScreenController : FrameView
{
    /// <summary>
    /// The name shown for a team without a player list when its AI spec is missing or has no name.
    /// </summary>
    public const string AiTeamName = "Ai Team";

    public GameLoadingData? gameLoadingData;
    private EventSubscription? _sideSet;

    protected override void Start()
    {
        _sideSet = MatchViewContext.Current.Game?.Events.Subscribe<EventSideSet>(this, _ => Refresh());
        // Players seated before the map scene was up had their side-set events before this listened.
        Refresh();
    }

    protected override void OnDestroy() => _sideSet?.Dispose();

    /// <summary>
    /// Rebuilds the lists of every left and right team from the frame, whichever player the event
    /// was about. Lists are cleared before they are filled, so repeated calls do not duplicate
    /// entries.
    /// </summary>
    public unsafe void Refresh()
    {
        if (PredictedFrame is not { } frame || gameLoadingData is not { } data) return;
        var teams = frame.Filter<Team>();
        while (teams.NextUnsafe(out _, out Team* team))
        {
            var (cards, names) = team->Side switch
            {
                Side.Left => (data.leftTeamLoadout, data.leftTeamPlayerNames),
                Side.Right => (data.rightTeamLoadout, data.rightTeamPlayerNames),
                _ => (null, null),
            };
            // Teams on any other side have no place on the loading screens.
            if (cards is null || names is null) continue;
            // A later team of the same side replaces what an earlier one wrote.
            cards.Clear();
            // When the loadout does not resolve, the card list stays empty and shows nothing from
            // before.
            if (frame.Heap.TryResolve(team->SlottableSpecs, out var loadout))
                foreach (var card in loadout) cards.Add(card);
            names.Clear();
            // A list that fails to resolve marks an AI team; one that resolves but is empty gives
            // no names at all.
            if (!frame.Heap.TryResolve(team->Players, out var players))
            {
                var ai = team->AiTeamSpecRef.IsValid ? frame.FindAsset<AiTeamSpec>(team->AiTeamSpecRef.Id) : null;
                names.Add(ai?.TeamName ?? AiTeamName);
            }
            else
            {
                // Players whose data or display name is not there yet are left out, so there can
                // be fewer names than players until a later refresh.
                foreach (var player in players)
                    if (frame.GetPlayerData(player.Index) is { DisplayName: { } name }) names.Add(name);
            }
            // Raised once for each team written, so a match with one team per side raises it twice
            // per refresh.
            data.OnGameLoadingChanged.Raise();
        }
    }
}
