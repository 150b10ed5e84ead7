using System.Collections;
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Cameras;
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>
/// The battlefield's horizontal scroll view. Its invisible content is sized so that scrolling from one end to the
/// other carries the camera dolly from one end of the world to the other; the scroll position drives the dolly that
/// the main virtual camera follows. Swiping is off while a unit is controlled or a scripted pan runs.
/// </summary>
public sealed class ScrollCanvas : FrameView
{
    /// <summary>The scroll content is this much wider than one screen per visible width, so a swipe feels heavy enough.</summary>
    public const float ContentWidthFactor = 1.3f;

    public GraphicRaycaster? scrollRectRaycaster;
    public ScrollRect? scrollRect;
    public RectTransform? contentRect;
    public FloatVariable? cameraNormalizedPosition;
    public VoidEventChannel? onSideUpdated;
    public VoidEventChannel? screenChangedEventChannel;
    public VoidEventChannel? worldBoundsUpdatedEventChannel;

    private BoundsExtent? _boundsCollider;
    private CameraPanView? _cameraPanView;
    private PlayersTeamData? _playersTeamData;
    private float _worldWidth;
    private float _screenWidthInWorldCoordinates;
    private int _lastScreenWidth;
    private int _lastScreenHeight;
    private float _lastViewWidth;
    private Transform? _cameraDolly;
    private CanvasGroup? _canvasGroup;
    private VirtualCamera? _mainVirtualCamera;
    private bool _isSetup;
    private bool _hasSetInitialCameraPosition;
    private bool _isUnitSelected;
    private DeterministicGame<Frame>? _subscribed;
    private Action? _onScreenChanged;
    private Action? _onSide;

    /// <summary>The range the camera's centre moves over: the world's width less what one screen shows.</summary>
    public float WorldWidth => _worldWidth;

    public float ScreenWidthInWorldCoordinates => _screenWidthInWorldCoordinates;

    public bool IsSetup => _isSetup;

    private float ViewWidth => scrollRect?.viewRect.rect.width ?? 0;

    /// <summary>Whether swiping moves the view now.</summary>
    public bool SwipeEnabled => _canvasGroup?.blocksRaycasts ?? false;

    protected override void Start()
    {
        _playersTeamData = PlayersTeamData.Instance;
        _cameraPanView = GetComponent<CameraPanView>();
        scrollRect?.onValueChanged.AddListener(OnScrolled);
        StartCoroutine(Setup());
    }

    private IEnumerator Setup()
    {
        while (GameObject.FindWithTag(MapScenes.BoundsColliderTag) is null)
        {
            Debug.Log("Finding scroll canvas");
            yield return null;
        }
        if (gameObject == null) yield break;
        Debug.Log("Setup scroll canvas");
        _cameraDolly = GameObject.FindWithTag(MapScenes.DollyTag)?.transform;
        // This view drives the dolly now; the battle-following shot is for matches nobody plays here.
        if (_cameraDolly?.GetComponent<DollyFollowsBattle>() is { } follow) follow.enabled = false;
        _mainVirtualCamera = VirtualCamera.FindWithTag(MapScenes.MainVirtualCameraTag);
        _onScreenChanged = UpdateScrollBounds;
        screenChangedEventChannel?.Register(_onScreenChanged);
        if (contentRect != null)
        {
            _canvasGroup = contentRect.gameObject.GetComponent<CanvasGroup>() ?? contentRect.gameObject.AddComponent<CanvasGroup>();
            _canvasGroup.interactable = true;
            _canvasGroup.blocksRaycasts = true;
        }
        _boundsCollider = GameObject.FindWithTag(MapScenes.BoundsColliderTag)?.GetComponent<BoundsExtent>();
        if (scrollRect != null) scrollRect.normalizedPosition = Vector2.Zero;
        Subscribe();
        _onSide = OnSideUpdated;
        onSideUpdated?.Register(_onSide);
        UpdateScrollBounds();
        OnSideUpdated();
    }

    protected override void OnDestroy()
    {
        if (_onScreenChanged != null) screenChangedEventChannel?.UnRegister(_onScreenChanged);
        if (_onSide != null) onSideUpdated?.UnRegister(_onSide);
        scrollRect?.onValueChanged.RemoveListener(OnScrolled);
    }

    private void Subscribe()
    {
        var game = MatchViewContext.Current.Game;
        if (game is null || ReferenceEquals(game, _subscribed)) return;
        _subscribed = game;
        game.Events.Subscribe<EventUnitSelected>(this, e =>
        {
            if (game.PlayerIsLocal(e.Player) && game.Session.Mode != DeterministicGameMode.Replay) _isUnitSelected = e.Unit != EntityHandle.None;
        });
    }

    protected override void Update()
    {
        if (!_isSetup) return;
        Subscribe();
        // A run that joined before the first frame places the camera again until every player is in.
        if (!_hasSetInitialCameraPosition) OnSideUpdated();
    }

    protected override void FixedUpdate()
    {
        if (!_isSetup) return;
        var window = Engine.Engine.Current.Backend.Window;
        // The canvas lays itself out after the first frames, so its width is watched like the window's.
        if (window.Width != _lastScreenWidth || window.Height != _lastScreenHeight || ViewWidth != _lastViewWidth) UpdateScrollBounds();
        if (_canvasGroup != null && scrollRectRaycaster != null)
        {
            var enabled = !_isUnitSelected && !(_cameraPanView != null && CameraPanView.IsPanning(PredictedFrame));
            _canvasGroup.interactable = enabled;
            _canvasGroup.blocksRaycasts = enabled;
            scrollRectRaycaster.enabled = enabled;
        }
    }

    /// <summary>
    /// Starts a swipe of the battlefield handed over by the surface that takes the field's drags; false (nothing
    /// done) while swiping is off, when the drag is the controlled unit's aim.
    /// </summary>
    public bool BeginSwipe(PointerEventData eventData)
    {
        if (!SwipeEnabled || scrollRect is null) return false;
        scrollRect.OnInitializePotentialDrag(eventData);
        scrollRect.OnBeginDrag(eventData);
        contentRect?.GetComponent<ScrollViewPressed>()?.OnPointerDown(eventData);
        return true;
    }

    public void Swipe(PointerEventData eventData) => scrollRect?.OnDrag(eventData);

    public void EndSwipe(PointerEventData eventData) => scrollRect?.OnEndDrag(eventData);

    /// <summary>The mouse wheel scrolls the battlefield while swiping is on.</summary>
    public void Wheel(PointerEventData eventData)
    {
        if (SwipeEnabled) scrollRect?.OnScroll(eventData);
    }

    /// <summary>Measures how much of the world one screen shows, and sizes the scroll content to match.</summary>
    public void UpdateScrollBounds()
    {
        if (_boundsCollider is null) return;
        var window = Engine.Engine.Current.Backend.Window;
        var camera = new FakeCamera(window.Width, window.Height);
        if (_mainVirtualCamera != null) camera.CopyFrom(_mainVirtualCamera);
        else if (Camera.main is { } main)
        {
            camera.position = main.transform.position;
            camera.rotation = main.transform.rotation;
            camera.lens = camera.lens with { Orthographic = main.orthographic, OrthographicSize = main.orthographicSize, FieldOfView = main.fieldOfView };
        }
        else
        {
            Debug.Log("No camera set yet");
            return;
        }
        _lastScreenWidth = window.Width;
        _lastScreenHeight = window.Height;
        var worldWidth = _boundsCollider.Size.X * _boundsCollider.transform.localScale.X;
        var left = BattleLineHit(camera.ScreenPointToRay(Vector2.Zero));
        var right = BattleLineHit(camera.ScreenPointToRay(new Vector2(window.Width, 0)));
        _screenWidthInWorldCoordinates = right - left;
        Debug.Log("World width: " + worldWidth + " " + _screenWidthInWorldCoordinates);
        _worldWidth = Math.Max(0, worldWidth - _screenWidthInWorldCoordinates);
        if (contentRect != null && scrollRect != null)
        {
            var screenWidth = _lastViewWidth = ViewWidth;
            contentRect.sizeDelta = contentRect.sizeDelta with { X = ContentWidth(screenWidth, _worldWidth, _screenWidthInWorldCoordinates) };
        }
        _isSetup = true;
        // The same scroll position now stands for another camera x: place the dolly again.
        if (scrollRect != null) OnScrolled(scrollRect.normalizedPosition);
        worldBoundsUpdatedEventChannel?.Raise();
    }

    /// <summary>
    /// The content's width for a view <paramref name="screenWidth"/> wide: one screen plus, per world width the camera
    /// crosses, the screens it takes, times <see cref="ContentWidthFactor"/>.
    /// </summary>
    public static float ContentWidth(float screenWidth, float worldWidth, float screenWidthInWorld) =>
        screenWidthInWorld <= 0 ? screenWidth : screenWidth * ContentWidthFactor * worldWidth / screenWidthInWorld;

    // The view is side-on, so the rays through the screen's bottom corners meet the battle line's plane (depth 0),
    // where the ground is for a top-down camera.
    private static float BattleLineHit(Ray ray)
    {
        if (MathF.Abs(ray.direction.Z) < 1e-6f) return ray.origin.X;
        var t = -ray.origin.Z / ray.direction.Z;
        return ray.origin.X + ray.direction.X * t;
    }

    public void OnScrolled(Vector2 value)
    {
        if (_cameraDolly is null) return;
        var p = _cameraDolly.position;
        _cameraDolly.position = p with { X = NormalizedToWorld(value.X) };
        if (cameraNormalizedPosition != null) cameraNormalizedPosition.Value = value.X;
    }

    public float NormalizedToWorld(float v) => NormalizedToWorld(_worldWidth, v);

    public float WorldToNormalized(float x) => WorldToNormalized(_worldWidth, x);

    public float CorrectPositionToInsideWorld(float x) => Math.Clamp(x, -_worldWidth / 2, _worldWidth / 2);

    /// <summary>The camera's x for scroll position <paramref name="v"/>: 0 is the left end, 1 the right.</summary>
    public static float NormalizedToWorld(float worldWidth, float v) => (worldWidth * v) - (worldWidth / 2);

    /// <summary>The scroll position for camera x <paramref name="x"/>, unclamped; the middle when the camera cannot move.</summary>
    public static float WorldToNormalized(float worldWidth, float x) => worldWidth <= 0 ? 0.5f : ((worldWidth / 2) + x) / worldWidth;

    public void SetCameraPosition(float x)
    {
        if (scrollRect is null) return;
        scrollRect.StopMovement();
        SetNormalized(Mathf.Clamp01(WorldToNormalized(x)));
    }

    /// <summary>Eases the view towards <paramref name="x"/>, <paramref name="cameraOffset"/> screen widths aside; a long frame never overshoots.</summary>
    public void MoveCameraTowards(float x, float easeAmount, float cameraOffset)
    {
        if (scrollRect is null) return;
        var target = WorldToNormalized((_screenWidthInWorldCoordinates * cameraOffset) + x);
        var current = scrollRect.horizontalNormalizedPosition;
        SetNormalized(Mathf.Clamp01(Mathf.Lerp(current, target, Time.deltaTime * easeAmount)));
    }

    private void SetNormalized(float value)
    {
        if (scrollRect is null) return;
        scrollRect.horizontalNormalizedPosition = value;
        // The view drives the dolly even when the content could not move (a world narrower than the screen).
        OnScrolled(new Vector2(value, 0));
    }

    /// <summary>Places the first view on the local side's base; a spectator starts on either side by chance.</summary>
    public unsafe void OnSideUpdated()
    {
        if (PredictedFrame is not { } frame || !_isSetup || _hasSetInitialCameraPosition) return;
        var side = _playersTeamData?.Side ?? Side.Spectator;
        if (side is not (Side.Left or Side.Right)) side = Random.Shared.NextDouble() < 0.5 ? Side.Left : Side.Right;
        var teams = frame.Filter<Team, EntityTransform>();
        while (teams.Next(out _, out var team, out var transform))
        {
            if (team.Side != side) continue;
            var x = transform.Position.X.ToFloat();
            Debug.Log("Start of game set camera position: " + x + " " + side);
            SetCameraPosition(x);
        }
        if (frame.Global->HasAllPlayersJoined) _hasSetInitialCameraPosition = true;
    }
}
