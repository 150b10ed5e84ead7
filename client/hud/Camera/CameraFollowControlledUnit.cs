using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>
/// While the local player controls a unit, keeps it in view, leaning towards the enemy's front by up to a fifth of a
/// screen, and a little more while the unit runs at the enemy. Each new control starts its smoothing afresh.
/// </summary>
public sealed class CameraFollowControlledUnit : FrameView
{
    public const float FollowEase = 7;

    public BoolVariable? hasDynamicUserControlCamera;
    public BoolVariable? hasMovementBasedDynamicCameraInput;
    public float dSmoothingFactor = 1;
    public float movementSmoothingFactor = 0.5f;

    private ScrollCanvas? _scrollCanvas;
    private float _smoothedD;
    private float _smoothedMaxScreenOffsetAdditional;
    private bool _isFirstCameraUpdateAfterControlling;
    private DeterministicGame<Frame>? _subscribed;

    public EntityHandle SelectedUnit { get; private set; }

    protected override void Start() => _scrollCanvas = GetComponent<ScrollCanvas>();

    private void Subscribe(DeterministicGame<Frame> game)
    {
        if (ReferenceEquals(game, _subscribed)) return;
        _subscribed = game;
        game.Events.Subscribe<EventOnGameStart>(this, _ => SelectedUnit = EntityHandle.None);
        game.Events.Subscribe<EventUnitSelected>(this, e =>
        {
            if (!game.PlayerIsLocal(e.Player) || game.Session.Mode == DeterministicGameMode.Replay) return;
            _smoothedD = 0;
            _smoothedMaxScreenOffsetAdditional = 0;
            _isFirstCameraUpdateAfterControlling = true;
            SelectedUnit = e.Unit;
        });
    }

    protected override void Update()
    {
        if (MatchViewContext.Current.Game is not { } game) return;
        Subscribe(game);
        if (_scrollCanvas is null || PredictedFrame is not { } frame || SelectedUnit == EntityHandle.None) return;
        if (!frame.TryGet<UserControl>(SelectedUnit, out var control) || !game.PlayerIsLocal(control.Player) || game.Session.Mode == DeterministicGameMode.Replay) return;
        if (!frame.TryGet<EntityTransform>(SelectedUnit, out var transform)) return;
        var x = transform.Position.X.ToFloat();
        var vx = frame.TryGet<Movement>(SelectedUnit, out var movement) ? movement.Velocity.X.ToFloat() : 0;
        var side = frame.TryGet<TeamMember>(SelectedUnit, out var member) && frame.TryGet<Team>(member.Team, out var team) ? team.Side : Side.Left;
        var enemyFront = EnemyFront(frame, side);
        var target = x;
        if (hasDynamicUserControlCamera?.Value ?? false)
        {
            float? extra = null;
            if (hasMovementBasedDynamicCameraInput?.Value ?? false)
            {
                var toward = (vx >= 0 ? 1 : -1) == (side == Side.Left ? 1 : -1);
                _smoothedMaxScreenOffsetAdditional = Mathf.Lerp(_smoothedMaxScreenOffsetAdditional, toward ? MathF.Min(MathF.Abs(vx) * 0.05f, 0.1f) : 0, Time.deltaTime * movementSmoothingFactor);
                extra = _smoothedMaxScreenOffsetAdditional;
            }
            var lean = Lean(x, enemyFront, _scrollCanvas.ScreenWidthInWorldCoordinates, extra ?? 0, side, frame.Has<MinerBag>(SelectedUnit));
            _smoothedD = Mathf.Lerp(_smoothedD, lean, _isFirstCameraUpdateAfterControlling ? 1 : Time.deltaTime * dSmoothingFactor);
            target = x + _smoothedD;
        }
        _scrollCanvas.MoveCameraTowards(target, FollowEase, 0);
        _isFirstCameraUpdateAfterControlling = false;
    }

    /// <summary>
    /// How far the camera leans from a unit at <paramref name="x"/> towards the enemy front <paramref name="enemyFront"/>:
    /// half the way there, at most 0.2 screens (0.1 when the front is two screens off) plus <paramref name="extraLimit"/>,
    /// never away from the enemy, and never for a miner.
    /// </summary>
    public static float Lean(float x, float enemyFront, float screenWidth, float extraLimit, Side side, bool isMiner)
    {
        if (screenWidth <= 0 || isMiner) return 0;
        var o = (((x + enemyFront) / 2) - x) / screenWidth;
        var limit = Mathf.Lerp(0.2f, 0.1f, Mathf.Clamp01(MathF.Abs(o) / 2)) + extraLimit;
        var d = screenWidth * Math.Clamp(o, -limit, limit);
        return (d < 0 && side == Side.Left) || (d > 0 && side != Side.Left) ? 0 : d;
    }

    private static float EnemyFront(Frame frame, Side side)
    {
        var teams = frame.Filter<Team>();
        while (teams.Next(out var entity, out var team))
        {
            if (team.Side == side) continue;
            return frame.TryGet<Formations>(entity, out var formations) ? formations.mostForwardPosition.ToFloat() : 0;
        }
        return 0;
    }
}
