/*
 * Reacts on the client to the end of a match, to a failed start and to a resign request. When a
 * match is decided, GameOverCallbacks raises a result built from the winning teams, GameOverView
 * starts the music and shows the outcome after a wait, and HideOnGameOver switches off its
 * targets. These views subscribe separately and do not call each other. They take the game from
 * MatchViewContext in Start, so it must be set by then or they hear nothing, and they dispose
 * their subscriptions in OnDestroy.
 */
using System.Collections;
using Vallorin.Audio;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Routines;
using Vallorin.Engine.UI;
using Vallorin.Music;
using Vallorin.Online;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Match;

/// <summary>The game-over sequence's cues and timings.</summary>
public sealed class GameOverSequenceData : DataAsset
{
    public AudioCue? winCue;
    public AudioCue? loseCue;
    public float timeToWaitBeforeCameraZoom = 2.75f;
    public float timeToWaitBeforeGameResultMenu = 3;
}

/// <summary>Turns the game-over event of a match this client played into the match result.</summary>
public sealed class GameOverCallbacks : FrameView
{
    public MatchResultDataEventChannel? gameOverStateEventChannel;
    private EventSubscription? _over;

    protected override void Start() =>
        _over = MatchViewContext.Current.Game?.Events.Subscribe<EventOnGameOver>(this, OnGameOver);

    protected override void OnDestroy() => _over?.Dispose();

    public unsafe void OnGameOver(EventOnGameOver ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
        var game = MatchViewContext.Current.Game;
        // Replays and spectated matches raise no result, and neither does a missing game or
        // predicted frame.
        if (game is null || game.Session.IsReplay || game.Session.IsSpectating || PredictedFrame is not { } frame) return;
        var result = new MatchResultDataWithGame { simGame = game };
        var teams = frame.Filter<Team>();
        while (teams.NextUnsafe(out _, out Team* team))
        {
            // Skips the losing teams, and also a winning team whose player list cannot be
            // resolved.
            if (team->Side != ev.GameOverState.WinningSide || !frame.Heap.TryResolve(team->Players, out var players)) continue;
            foreach (var player in players)
            {
                // The two checks are independent: a local player without a data record is missing
                // from the winners' list but still marks the result as won. A record without a
                // backend id adds an empty string.
                if (frame.GetPlayerData(player.Index) is { } record) result.winningPlayers.Add(record.BackendId ?? "");
                if (game.PlayerIsLocal(player)) result.localPlayerIsWinner = true;
            }
        }
        gameOverStateEventChannel?.Raise(result);
    }
}

/// <summary>Shows the result after a pause of real time, with its music, text, sound and effect.</summary>
public sealed class GameOverView : FrameView
{
    public const string YouWonText = "You won!";
    public const string DefeatText = "Defeat!";

    public LoggedInPlayerBackendInfo? backendInfo;
    public SideEventChannel? onReportSideWonEvent;
    public GameOverSequenceData? gameOverSequenceData;
    public MusicCollection? musicToPlayInGameOver;
    public GameObject? panel;
    public Text? winText;
    public GameObject? winEffect;
    public GameObject? loseEffect;
    private EventSubscription? _over;

    protected override void Start()
    {
        panel?.SetActive(false);
        _over = MatchViewContext.Current.Game?.Events.Subscribe<EventOnGameOver>(this, UpdateGameOver);
    }

    protected override void OnDestroy() => _over?.Dispose();

    /// <summary>
    /// Music and the side report do not wait for the result pause, which applies only inside the
    /// coroutine.
    /// </summary>
    public void UpdateGameOver(EventOnGameOver ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
        MusicPlayer.Play(musicToPlayInGameOver);
        StartCoroutine(ShowGameResultPanel(ev.GameOverState.WinningSide));
        onReportSideWonEvent?.Raise(ev.GameOverState.WinningSide);
    }

    public IEnumerator ShowGameResultPanel(Side winningSide)
    {
        // Without sequence data the wait is 0. Real time is used so that a changed or stopped time
        // scale does not delay the panel.
        yield return new WaitForSecondsRealtime(gameOverSequenceData?.timeToWaitBeforeGameResultMenu ?? 0);
        // Both effects are cleared first, so that only the one chosen below can show.
        winEffect?.SetActive(false);
        loseEffect?.SetActive(false);
        panel?.SetActive(true);
        var side = PlayersTeamData.Instance.Side;
        // A spectator reads which side won and hears no win or lose cue. If the logged-in player
        // took part in the match being watched, the effect still follows that player's own
        // outcome; otherwise neither effect shows.
        if (side == Side.Spectator)
        {
            if (winText is not null) winText.text = $"{winningSide} side has won!";
            var id = backendInfo?.id.Value;
            if (PredictedFrame is { } frame && WasPlayerInGame(frame, id))
            {
                if (WasPlayerOnWinningSide(frame, id, winningSide)) winEffect?.SetActive(true);
                else loseEffect?.SetActive(true);
            }
        }
        else if (side == winningSide) ShowYouWon();
        else ShowYouLost();
    }

    /// <summary>
    /// Does not open the panel or clear the other effect; ShowGameResultPanel has done both before
    /// calling it. The same holds for ShowYouLost.
    /// </summary>
    public void ShowYouWon()
    {
        if (winText is not null) winText.text = YouWonText;
        gameOverSequenceData?.winCue?.Play();
        winEffect?.SetActive(true);
    }

    public void ShowYouLost()
    {
        if (winText is not null) winText.text = DefeatText;
        gameOverSequenceData?.loseCue?.Play();
        loseEffect?.SetActive(true);
    }

    public static unsafe bool WasPlayerInGame(Frame frame, string? id) => AnyPlayer(frame, id, null);

    public static unsafe bool WasPlayerOnWinningSide(Frame frame, string? id, Side winningSide) => AnyPlayer(frame, id, winningSide);

    /// <summary>
    /// Looks through the teams for a player record with this backend id and stops at the first
    /// match. A null side means any team, which is how WasPlayerInGame asks; a given side limits
    /// the search to teams on it.
    /// </summary>
    private static unsafe bool AnyPlayer(Frame frame, string? id, Side? side)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var teams = frame.Filter<Team>();
        while (teams.NextUnsafe(out _, out Team* team))
        {
            if (side is { } wanted && team->Side != wanted) continue;
            if (!frame.Heap.TryResolve(team->Players, out var players)) continue;
            foreach (var player in players)
            {
                if (frame.GetPlayerData(player.Index) is { } record && record.BackendId == id) return true;
            }
        }
        return false;
    }
}

/// <summary>Shows its panel when the match fails to start (the players did not all join or get ready in time).</summary>
public sealed class GameFailedToStartView : FrameView
{
    public GameObject? panel;
    private EventSubscription? _failed;

    protected override void Start()
    {
        panel?.SetActive(false);
        _failed = MatchViewContext.Current.Game?.Events.Subscribe<EventOnGameFailedToStart>(this, _ => panel?.SetActive(true));
    }

    protected override void OnDestroy() => _failed?.Dispose();
}

/// <summary>Forwards the match menu's resign request to its wired action.</summary>
public sealed class ResignListener : Behaviour
{
    public Framework.DataAssets.EventChannels.VoidEventChannel? onResignRequested;
    public Action? resignAction;
    /// <summary>
    /// Keeps the delegate that was registered, so OnDestroy removes that same one. It stays null if
    /// Start never ran, and then there is nothing to remove.
    /// </summary>
    private Action? _resign;

    protected override void Start()
    {
        _resign = OnResignRequested;
        onResignRequested?.Register(_resign);
    }

    protected override void OnDestroy()
    {
        if (_resign != null) onResignRequested?.UnRegister(_resign);
    }

    /// <summary>
    /// The action is looked up at each request, so it may be wired after Start; while it is null, a
    /// request does nothing.
    /// </summary>
    public void OnResignRequested() => resignAction?.Invoke();
}

/// <summary>Hides what has no use once the match is decided (the pause button under the result panel).</summary>
public sealed class HideOnGameOver : FrameView
{
    /// <summary>
    /// Read when the event arrives, so targets added after Start are hidden too.
    /// </summary>
    public readonly List<GameObject> targets = [];
    private EventSubscription? _over;

    protected override void Start() =>
        _over = MatchViewContext.Current.Game?.Events.Subscribe<EventOnGameOver>(this, _ =>
        {
            foreach (var target in targets) target.SetActive(false);
        });

    protected override void OnDestroy() => _over?.Dispose();
}
