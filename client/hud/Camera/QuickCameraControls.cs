using System.Collections;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Routines;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>Which way a quick-camera button jumps.</summary>
public enum QuickCameraDirection
{
    Left,
    Right,
}

/// <summary>
/// The two quick-camera buttons' jumps between preset positions (the bases and the capture points, in order along
/// x), eased there through the battlefield's scroll position. At most one pan runs; touching the battlefield, a
/// unit selection and the match start stop it.
/// </summary>
public sealed class QuickCameraControls : SideView
{
    /// <summary>The pan ends this close to its goal.</summary>
    public const float ArrivedDistance = 0.1f;

    public const float PanEase = 5;

    public VoidEventChannel? leftQuickCameraEvent;
    public VoidEventChannel? rightQuickCameraEvent;
    public VoidEventChannel? onScrollViewPressedEvent;
    public VoidEventChannel? worldBoundsUpdatedEvent;

    private ScrollCanvas? _scrollCanvas;
    private CameraPanView? _cameraPanView;
    private Coroutine? _currentPan;
    private DeterministicGame<Frame>? _subscribed;
    private readonly List<(VoidEventChannel Channel, Action Listener)> _listening = [];

    public EntityHandle SelectedUnit { get; private set; }

    /// <summary>The preset x positions, ascending.</summary>
    public readonly List<float> cameraPositionPresets = [];

    public override void UpdateWithSideSet() { }

    protected override void Awake()
    {
        base.Awake();
        Listen(leftQuickCameraEvent, LeftEvent);
        Listen(rightQuickCameraEvent, RightEvent);
        Listen(onScrollViewPressedEvent, ScrollViewTouched);
        Listen(worldBoundsUpdatedEvent, SetupCameraPresetPositions);
    }

    private void Listen(VoidEventChannel? channel, Action listener)
    {
        if (channel is null) return;
        channel.Register(listener);
        _listening.Add((channel, listener));
    }

    protected override void Start()
    {
        _scrollCanvas = GetComponent<ScrollCanvas>() ?? FindObjectOfType<ScrollCanvas>();
        _cameraPanView = GetComponent<CameraPanView>() ?? FindObjectOfType<CameraPanView>();
        if (PredictedFrame != null) OnMatchStart();
    }

    protected override void OnDestroy()
    {
        foreach (var (channel, listener) in _listening) channel.UnRegister(listener);
        _listening.Clear();
    }

    protected override void Update()
    {
        base.Update();
        var game = MatchViewContext.Current.Game;
        if (game is null || ReferenceEquals(game, _subscribed)) return;
        _subscribed = game;
        game.Events.Subscribe<EventOnGameStart>(this, _ => OnMatchStart());
        game.Events.Subscribe<EventUnitSelected>(this, e =>
        {
            if (!game.PlayerIsLocal(e.Player) || game.Session.Mode == DeterministicGameMode.Replay) return;
            StopPan();
            SelectedUnit = e.Unit;
        });
    }

    private void OnMatchStart()
    {
        SelectedUnit = EntityHandle.None;
        SetupCameraPresetPositions();
        StopPan();
    }

    public void LeftEvent() => QuickMoveCameraInDirection(QuickCameraDirection.Left);

    public void RightEvent() => QuickMoveCameraInDirection(QuickCameraDirection.Right);

    public void ScrollViewTouched() => StopPan();

    /// <summary>Every base, clamped to where the camera can go, and every capture point at its real x, ascending.</summary>
    public void SetupCameraPresetPositions()
    {
        cameraPositionPresets.Clear();
        if (PredictedFrame is not { } frame || _scrollCanvas is null) return;
        var bases = frame.Filter<BaseMarker, EntityTransform>();
        while (bases.Next(out _, out _, out var transform)) cameraPositionPresets.Add(_scrollCanvas.CorrectPositionToInsideWorld(transform.Position.X.ToFloat()));
        var points = frame.Filter<CapturePoint, EntityTransform>();
        while (points.Next(out _, out _, out var transform)) cameraPositionPresets.Add(transform.Position.X.ToFloat());
        cameraPositionPresets.Sort();
    }

    public void QuickMoveCameraInDirection(QuickCameraDirection direction)
    {
        if (SelectedUnit != EntityHandle.None || cameraPositionPresets.Count == 0 || Camera.main is not { } camera) return;
        var i = NextPresetIndex(cameraPositionPresets, camera.transform.position.X, direction);
        Pan(cameraPositionPresets[i]);
    }

    /// <summary>The preset a jump in <paramref name="direction"/> goes to from <paramref name="x"/>: one past the nearest, kept in the list.</summary>
    public static int NextPresetIndex(IReadOnlyList<float> presets, float x, QuickCameraDirection direction)
    {
        ArgumentNullException.ThrowIfNull(presets);
        var i = GetIndexOfClosestCameraPresetPosition(presets, x) + (direction == QuickCameraDirection.Right ? 1 : -1);
        return Math.Clamp(i, 0, presets.Count - 1);
    }

    /// <summary>The index of the preset nearest <paramref name="x"/>; the first of equal distances wins.</summary>
    public static int GetIndexOfClosestCameraPresetPosition(IReadOnlyList<float> presets, float x)
    {
        ArgumentNullException.ThrowIfNull(presets);
        var best = 0;
        for (var i = 1; i < presets.Count; i++)
            if (MathF.Abs(presets[i] - x) < MathF.Abs(presets[best] - x)) best = i;
        return best;
    }

    public void Pan(float x)
    {
        StopPan();
        _currentPan = StartCoroutine(PanTo(x));
    }

    private IEnumerator PanTo(float x)
    {
        while (Camera.main is { } camera && MathF.Abs(camera.transform.position.X - x) > ArrivedDistance)
        {
            if (!CameraPanView.IsPanning(PredictedFrame)) _scrollCanvas?.MoveCameraTowards(x, PanEase, 0);
            yield return null;
        }
        _currentPan = null;
    }

    private void StopPan()
    {
        if (_currentPan != null) StopCoroutine(_currentPan);
        _currentPan = null;
    }

    /// <summary>Keeps a transform's x where the camera's centre can go.</summary>
    public void CorrectPositionForCameraWidth(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_scrollCanvas is null) return;
        var p = target.position;
        target.position = p with { X = _scrollCanvas.CorrectPositionToInsideWorld(p.X) };
    }
}
