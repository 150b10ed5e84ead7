/*
 * Moves a watcher's camera to the position a followed player reports in his input. The camera, the
 * follow buttons and the markers share one channel of player slots: a button raises its team's
 * first player, the camera stores the slot, and a marker shows itself if its team holds that slot.
 * A default slot on the channel means that nobody is followed. The camera joins the channel only
 * once its setup coroutine has found the map's bounds object, and its update does no following
 * before that.
 */
using System.Collections;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Cameras;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>A channel carrying a player slot (0: nobody).</summary>
public sealed class PlayerRefEventChannel : AbstractEventChannel<PlayerSlot>;

/// <summary>
/// While spectating or watching a replay, follows the camera position a chosen player reported in his own input, so
/// the watcher sees what that player saw. At match start the first player found is followed.
/// </summary>
public sealed class CameraFollowSpectatePlayer : SideView
{
    public const float SmoothTime = 0.1f;
    public const float MaxSpeed = 1000;

    public readonly List<VoidEventChannel> actionsThatCauseFollowingPlayerToStop = [];
    public PlayerRefEventChannel? followPlayerEventChannel;

    private PlayerSlot _playerToFollow;
    private ScrollCanvas? _scrollCanvas;
    private VirtualCamera? _mainVirtualCamera;
    private CameraBrain? _brain;
    private float _currentVelocity;
    private float _targetPosition;
    /// <summary>
    /// Stays false after a new choice until an input of that player has been read, so the camera is
    /// not pulled to the position left over from the player followed before.
    /// </summary>
    private bool _hasTarget;
    private bool _setUp;
    private DeterministicGame<Frame>? _subscribed;
    /// <summary>
    /// The registered delegate, kept so that OnDestroy hands back the same instance; null means
    /// Setup never got as far as registering.
    /// </summary>
    private Action<PlayerSlot>? _follow;

    public PlayerSlot PlayerToFollow => _playerToFollow;

    public override void UpdateWithSideSet() { }

    protected override void Start() => StartCoroutine(Setup());

    private IEnumerator Setup()
    {
        // Looks once per frame until the map's bounds object exists; nothing below may run
        // earlier, as Update relies on `_setUp` to know the references were looked up.
        while (GameObject.FindWithTag(MapScenes.BoundsColliderTag) is null)
        {
            Debug.Log("Finding scroll canvas");
            yield return null;
        }
        if (gameObject == null) yield break;
        _brain = Camera.main?.GetComponent<CameraBrain>();
        _scrollCanvas = GetComponent<ScrollCanvas>() ?? FindObjectOfType<ScrollCanvas>();
        foreach (var channel in actionsThatCauseFollowingPlayerToStop) channel.Register(StopFollowing);
        _follow = FollowPlayer;
        followPlayerEventChannel?.Register(_follow);
        _mainVirtualCamera = VirtualCamera.FindWithTag(MapScenes.MainVirtualCameraTag);
        _setUp = true;
    }

    protected override void OnDestroy()
    {
        foreach (var channel in actionsThatCauseFollowingPlayerToStop) channel.UnRegister(StopFollowing);
        if (_follow != null) followPlayerEventChannel?.UnRegister(_follow);
    }

    private void OnGameStart(DeterministicGame<Frame> game)
    {
        _playerToFollow = default;
        if (game.Session.Mode is not (DeterministicGameMode.Spectating or DeterministicGameMode.Replay) || PredictedFrame is not { } frame) return;
        var teams = frame.Filter<Team>();
        while (teams.Next(out _, out var team))
        {
            // Teams without a resolvable, non-empty player list are passed over: if the first team
            // has no players, the second team's first player is followed.
            if (!frame.Heap.TryResolve(team.Players, out var players) || players.Count == 0) continue;
            Debug.Log("Following player " + players[0].Index);
            // Goes through the channel rather than straight to FollowPlayer, so that the markers
            // hear of the choice too.
            followPlayerEventChannel?.Raise(players[0]);
            return;
        }
    }

    public void FollowPlayer(PlayerSlot slot)
    {
        _playerToFollow = slot;
        _currentVelocity = 0;
        _hasTarget = false;
    }

    /// <summary>
    /// Raises a default slot, which comes back through the channel as FollowPlayer(default) and
    /// also hides the markers.
    /// </summary>
    public void StopFollowing() => followPlayerEventChannel?.Raise(default);

    protected override unsafe void Update()
    {
        base.Update();
        if (!_setUp || MatchViewContext.Current.Game is not { } game) return;
        // Subscribes once per game object; without the reference check every frame would add
        // another handler.
        if (!ReferenceEquals(game, _subscribed))
        {
            _subscribed = game;
            game.Events.Subscribe<EventOnGameStart>(this, _ => OnGameStart(game));
        }
        if (PredictedFrame is not { } frame || PlayersTeamData.Side != Side.Spectator || frame.Global->IsGameOver || !_playerToFollow.IsValid) return;
        // The index is checked against the input count before it is used for a lookup. Input
        // replaced by the server is not the player's own, so the last reported position stays the
        // target meanwhile.
        if (_playerToFollow.Index < Simulation.Input.MAX_COUNT && (frame.GetPlayerInputFlags(_playerToFollow) & DeterministicInputFlags.ReplacedByServer) == 0)
        {
            _hasTarget = true;
            _targetPosition = frame.GetPlayerInput(_playerToFollow.Index).CameraPosition.ToFloat();
        }
        // During a blend the reported position would fight the blend: aim at the player's base instead.
        if (_brain is { IsBlending: true }) _targetPosition = BasePositionOfPlayer(frame, _playerToFollow);
        if (!_hasTarget || _scrollCanvas is null) return;
        // Smoothing starts from where the virtual camera really is, so moves made by others are
        // taken into account; the main camera and then 0 stand in when it is missing.
        var current = _mainVirtualCamera?.State.Position.X ?? Camera.main?.transform.position.X ?? 0;
        var x = Mathf.SmoothDamp(current, _targetPosition, ref _currentVelocity, SmoothTime, MaxSpeed, Time.deltaTime);
        _scrollCanvas.SetCameraPosition(x);
    }

    /// <summary>The x of the first team whose players include <paramref name="slot"/>; 0 when none does.</summary>
    public static float BasePositionOfPlayer(Frame frame, PlayerSlot slot)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var teams = frame.Filter<Team, EntityTransform>();
        // The filter asks for a transform as well, so a team without one is never considered.
        while (teams.Next(out _, out var team, out var transform))
            if (frame.Heap.TryResolve(team.Players, out var players) && players.Contains(slot)) return transform.Position.X.ToFloat();
        return 0;
    }
}

/// <summary>A button that follows the first player of the team it stands for.</summary>
public sealed class FollowPlayerButton : SideView
{
    public PlayerRefEventChannel? selectPlayerToFollowEventChannel;
    public Button? button;
    public Audio.AudioCue? followPlayerAudioCue;
    private DeterministicGame<Frame>? _joined;

    protected override void Update()
    {
        base.Update();
        if (FrameView.NewGame(ref _joined) is not { } game) return;
        // The player lists can have changed by the time everyone has joined, so the button's state
        // and target slot are worked out again.
        game.Events.Subscribe<EventOnGameAllPlayersHaveJoined>(this, _ => UpdateWithSideSet());
    }

    public override void UpdateWithSideSet()
    {
        if (PredictedFrame is not { } frame) return;
        var (entity, team) = GetTeam();
        // A computer team has no player to follow: its button stays greyed out.
        var hasPlayer = entity != EntityHandle.None && frame.Heap.TryResolve(team.Players, out var players) && players.Count > 0;
        if (button != null) button.interactable = hasPlayer;
        if (hasPlayer && frame.Heap.TryResolve(team.Players, out var list)) Setup(list[0]);
    }

    public void Setup(PlayerSlot slot)
    {
        if (button is null) return;
        // Setup can run repeatedly; without clearing, one click would raise the slots of earlier
        // runs as well.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() =>
        {
            selectPlayerToFollowEventChannel?.Raise(slot);
            followPlayerAudioCue?.Play();
        });
    }
}

/// <summary>The marker on the team whose player the spectate camera follows.</summary>
public sealed class FollowPlayerStateView : SideView
{
    public PlayerRefEventChannel? playerToFollowEventChannel;
    private Image? _image;
    private Action<PlayerSlot>? _setup;

    public override void UpdateWithSideSet() { }

    protected override void Start()
    {
        _image = GetComponent<Image>();
        if (_image != null) _image.enabled = false;
        _setup = Setup;
        playerToFollowEventChannel?.Register(_setup);
    }

    protected override void OnDestroy()
    {
        if (_setup != null) playerToFollowEventChannel?.UnRegister(_setup);
    }

    public void Setup(PlayerSlot slot)
    {
        // Leaving early, here or when the team is not found, keeps the marker as it was.
        if (PredictedFrame is not { } frame || _image is null) return;
        var (entity, team) = GetTeam();
        if (entity == EntityHandle.None || !frame.Heap.TryResolve(team.Players, out var players)) return;
        // With a left-team player raised, the left marker shows and the right one hides; a default
        // slot is not valid and hides both.
        _image.enabled = slot.IsValid && players.Contains(slot);
    }
}
