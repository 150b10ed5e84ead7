using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Cameras;
using Vallorin.Match;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>The priorities the event-driven shots rest at, and the battlefield shot's, which they rise above.</summary>
public static class CameraPriority
{
    public const int Resting = 5;
    public const int Battlefield = 10;
    public const int Raised = 15;
    public const int Top = 20;
}

/// <summary>The wide opening shot: on top until the match starts, then out of the way.</summary>
public sealed class IntroCameraPriorityView : FrameView
{
    public int priority = CameraPriority.Top;
    private VirtualCamera? _camera;
    private DeterministicGame<Frame>? _subscribed;

    protected override void Start()
    {
        _camera = GetComponent<VirtualCamera>();
        SetPriority();
    }

    protected override void Update()
    {
        if (FrameView.NewGame(ref _subscribed) is not { } game) return;
        game.Events.Subscribe<EventOnGameStart>(this, _ => SetPriority());
        game.Events.Subscribe<EventOnGameInit>(this, _ => SetPriority());
    }

    protected override void FixedUpdate() => SetPriority();

    public unsafe void SetPriority()
    {
        if (_camera != null) _camera.Priority = Priority(PredictedFrame is { } frame && frame.Global->HasGameStarted, priority);
    }

    public static int Priority(bool started, int priority) => started ? 0 : priority;
}

/// <summary>The game-over shot, which takes over once the match has been over a moment, even with the match clock paused.</summary>
public sealed class PriorityDuringGameOver : FrameView
{
    public const float DefaultWait = 2.75f;

    public GameOverSequenceData? gameOverSequenceData;
    public int priority = CameraPriority.Top;
    private float _timeInGameOver;
    private VirtualCamera? _camera;

    protected override void Start() => _camera = GetComponent<VirtualCamera>();

    protected override unsafe void Update()
    {
        if (PredictedFrame is not { } frame || _camera is null) return;
        _timeInGameOver = frame.Global->IsGameOver ? _timeInGameOver + Time.unscaledDeltaTime : 0;
        _camera.Priority = Priority(_timeInGameOver, gameOverSequenceData?.timeToWaitBeforeCameraZoom ?? DefaultWait, priority);
    }

    public static int Priority(float timeInGameOver, float wait, int priority) => timeInGameOver > wait ? priority : CameraPriority.Resting;
}

/// <summary>The cinematic shot of the simulation's scripted pans.</summary>
public sealed class PriorityDuringSpeechView : FrameView
{
    public int priority = CameraPriority.Top;
    private VirtualCamera? _camera;

    protected override void Start() => _camera = GetComponent<VirtualCamera>();

    protected override unsafe void Update()
    {
        if (PredictedFrame is not { } frame || _camera is null) return;
        var cinematic = frame.TryGetSingleton<CameraPanner>(out var panner) && panner.CurrentCameraPan.CameraPanType != CameraPanType.None
            && panner.CurrentCameraPan.UseCinematicCamera && !frame.Global->IsGameOver;
        _camera.Priority = cinematic ? CameraPriority.Raised : CameraPriority.Resting;
    }
}

/// <summary>The closer shot while the local player controls a unit.</summary>
public sealed class PriorityDuringUserControl : UserControlView
{
    private VirtualCamera? _camera;

    protected override void Start()
    {
        _camera = GetComponent<VirtualCamera>();
        Set(CameraPriority.Resting);
    }

    public override void HandleGameStart(EventOnGameStart e) => Set(CameraPriority.Resting);

    public override void HandleLocalUnitSelected(EventUnitSelected e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Set(e.Unit != EntityHandle.None ? CameraPriority.Raised : CameraPriority.Resting);
    }

    private void Set(int priority)
    {
        if (_camera != null) _camera.Priority = priority;
    }
}

/// <summary>
/// Fits every camera's lens, and the battlefield shot's, to the window's shape: between the narrowest and the widest
/// aspect ratio the sizes run from one end to the other, so a wide window shows more of the field but never all of it.
/// </summary>
public sealed class CameraPerspectiveScaler : Behaviour
{
    public float minPerspective = 60;
    public float maxPerspective = 60;
    public float minOrtho = MapScenes.DefaultOrthographicSize;
    public float maxOrtho = MapScenes.DefaultOrthographicSize;
    public float minAspectRatio = 1.6f;
    public float maxAspectRatio = 2.4f;
    public float minHeight;
    public float maxHeight;
    public float minDepth = -19.3f;
    public float maxDepth = -10;
    public VirtualCamera? mainVirtualCamera;
    public Framework.DataAssets.EventChannels.VoidEventChannel? aspectRatioScaledEvent;

    /// <summary>When above 0, no orthographic lens shows more than this width of the world, however wide the window.</summary>
    public float maxVisibleWidth;

    private float _lastAspect;
    private List<Camera> _allCameras = [];
    private Transform? _cameraDolly;
    private Action<Engine.Scene>? _unloaded;

    protected override void Start()
    {
        _cameraDolly = GameObject.FindWithTag(MapScenes.DollyTag)?.transform;
        _allCameras = [.. Camera.allCameras];
        _unloaded = _ => _allCameras = [.. Camera.allCameras];
        SceneManager.SceneUnloaded += _unloaded;
        UpdateCamera();
    }

    protected override void OnDestroy()
    {
        if (_unloaded != null) SceneManager.SceneUnloaded -= _unloaded;
    }

    protected override void Update()
    {
        _allCameras.RemoveAll(c => c == null);
        if (_allCameras.Count == 0 || MathF.Abs(_allCameras[0].aspect - _lastAspect) < 0.1f) return;
        UpdateCamera();
    }

    /// <summary>Where <paramref name="aspect"/> lies between the narrowest and the widest ratio, 0 to 1.</summary>
    public float AspectShare(float aspect) => AspectShare(aspect, minAspectRatio, maxAspectRatio);

    public static float AspectShare(float aspect, float min, float max) => max <= min ? 0 : Mathf.Clamp01((aspect - min) / (max - min));

    private float OrthographicSize(float t, float aspect)
    {
        var size = Mathf.Lerp(minOrtho, maxOrtho, t);
        return maxVisibleWidth > 0 && aspect > 0 ? MathF.Min(size, maxVisibleWidth / (2 * aspect)) : size;
    }

    public void UpdateCamera()
    {
        if (mainVirtualCamera != null && Camera.main is { } main)
        {
            var t = AspectShare(main.aspect);
            // The battlefield shot is orthographic here: its size is fitted like every orthographic camera's.
            mainVirtualCamera.Lens = mainVirtualCamera.Lens with
            {
                FieldOfView = minPerspective + (t * (maxPerspective - minPerspective)),
                OrthographicSize = OrthographicSize(t, main.aspect),
            };
            if (_cameraDolly != null)
            {
                var p = _cameraDolly.position;
                _cameraDolly.position = new System.Numerics.Vector3(p.X, Mathf.Lerp(minHeight, maxHeight, t), Mathf.Lerp(minDepth, maxDepth, t));
            }
        }
        foreach (var camera in Camera.allCameras)
        {
            var t = AspectShare(camera.aspect);
            if (camera.orthographic || camera.CompareTag("BackgroundCamera")) camera.orthographicSize = OrthographicSize(t, camera.aspect);
            else camera.fieldOfView = Mathf.Lerp(minPerspective, maxPerspective, t);
        }
        aspectRatioScaledEvent?.Raise();
        StartCoroutine(FixDelayed());
        if (_allCameras.Count > 0) _lastAspect = _allCameras[0].aspect;
    }

    private System.Collections.IEnumerator FixDelayed()
    {
        var until = Time.time + 1;
        while (Time.time < until) yield return null;
        aspectRatioScaledEvent?.Raise();
    }
}

/// <summary>Shows its object to spectators only, or to players only.</summary>
public sealed class ShowHideSpectator : SideView
{
    public bool showForSpectator;

    protected override void Start() => Setup();

    public override void UpdateWithSideSet() => Setup();

    public void Setup()
    {
        if (overrideSide != Side.None && GetTeam().Entity == EntityHandle.None)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive((PlayersTeamData.Side == Side.Spectator) == showForSpectator);
    }
}
