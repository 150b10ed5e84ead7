using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Hud;

/// <summary>A request to show the info panel: its text, the screen point its corner goes to, and how long it stays (0: until closed).</summary>
public sealed class InfoRequestData
{
    public string Message = "";

    /// <summary>Pixels, origin at the bottom left of the screen.</summary>
    public Vector2 ScreenSpacePosition;

    public float TimeToShowFor = 2;
}

public sealed class InfoRequestDataEventChannel : AbstractEventChannel<InfoRequestData>;

/// <summary>Which point of the held element the panel opens from: its centre or the middle of its bottom edge.</summary>
public enum InfoPanelPositionType
{
    Center = 0,
    Bottom = 1,
}

/// <summary>
/// Holding the pointer on the element for <see cref="timeToHoldBeforeTriggering"/> seconds of scaled time asks for
/// the info panel with <see cref="message"/>, kept open until the release; every release asks for a close, so a
/// release before the hold time opens nothing. The element's own button still takes the press: every handler on
/// the object gets the pointer-down.
/// </summary>
public sealed class InfoPanelHoldTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public InfoRequestDataEventChannel? onRequestedInfoPanelEventChannel;
    public VoidEventChannel? onRequestInfoPanelClose;
    public string message = "";
    public InfoPanelPositionType positionType = InfoPanelPositionType.Bottom;
    public float timeToHoldBeforeTriggering = 0.5f;

    /// <summary>Where the panel opens for an object outside any canvas (a unit): its screen point, or none.</summary>
    public Func<Vector2?>? worldAnchor;

    private Camera? _camera;
    private Canvas? _canvas;
    private readonly Vector3[] _worldCorners = new Vector3[4];
    private float? _waitingToTrigger;

    /// <summary>Whether a hold is running and has not yet opened the panel.</summary>
    public bool IsWaiting => _waitingToTrigger.HasValue;

    protected override void Start()
    {
        _canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        _camera = _canvas?.worldCamera ?? Camera.main;
    }

    public void SetMessage(string text) => message = text ?? "";

    public void OnPointerDown(PointerEventData eventData) => Trigger();

    public void OnPointerUp(PointerEventData eventData)
    {
        _waitingToTrigger = null;
        onRequestInfoPanelClose?.Raise();
    }

    /// <summary>Starts the wait; the hold is measured from now on the engine's scaled clock.</summary>
    public void Trigger() => _waitingToTrigger = Time.time + timeToHoldBeforeTriggering;

    protected override void Update()
    {
        if (_waitingToTrigger is not { } at || Time.time < at) return;
        _waitingToTrigger = null;
        if (GetPosition() is not { } point) return;
        onRequestedInfoPanelEventChannel?.Raise(new InfoRequestData { Message = message, ScreenSpacePosition = point, TimeToShowFor = 0 });
    }

    /// <summary>The anchor in screen pixels: the element's centre, or the middle of its bottom edge.</summary>
    public Vector2? GetPosition()
    {
        if (transform is not RectTransform rect) return worldAnchor?.Invoke() ?? ScreenOf(transform.position);
        var point = rect.position;
        if (positionType == InfoPanelPositionType.Bottom)
        {
            rect.GetWorldCorners(_worldCorners);
            point = point with { Y = _worldCorners[0].Y };
        }
        // A canvas drawn straight on the screen has its world in pixels already.
        if (_canvas is null || _canvas.renderMode == RenderMode.ScreenSpaceOverlay || _canvas.worldCamera is null) return new Vector2(point.X, point.Y);
        return ScreenOf(point);
    }

    private Vector2? ScreenOf(Vector3 world)
    {
        var camera = _camera ?? Camera.main;
        if (camera is null) return null;
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}

/// <summary>
/// The HUD's one info panel: shows the text of the latest request with the corner nearest the point's quadrant on
/// the point, so it opens toward the middle of the screen, and closes on a close request or, for a timed request,
/// after its time on the scaled clock.
/// </summary>
public sealed class InfoPanelManager : Behaviour
{
    public InfoRequestDataEventChannel? onRequestedInfoPanelEventChannel;
    public VoidEventChannel? onRequestInfoPanelClose;
    public GameObject? panel;
    public Text? message;

    private readonly Vector3[] _fourWorldCorners = new Vector3[4];
    private Action<InfoRequestData>? _request;
    private Action? _close;
    private float? _closeAt;

    /// <summary>The screen size the quadrants are taken from; the window's unless set.</summary>
    public Func<Vector2>? screenSize;

    protected override void Start()
    {
        panel?.SetActive(false);
        _request = OnRequestInfo;
        _close = Close;
        onRequestedInfoPanelEventChannel?.Register(_request);
        onRequestInfoPanelClose?.Register(_close);
    }

    protected override void OnDestroy()
    {
        if (_request != null) onRequestedInfoPanelEventChannel?.UnRegister(_request);
        if (_close != null) onRequestInfoPanelClose?.UnRegister(_close);
    }

    public bool IsShown => panel is { activeSelf: true };

    public void OnRequestInfo(InfoRequestData request)
    {
        ArgumentNullException.ThrowIfNull(request);
        panel?.SetActive(true);
        if (message is not null) message.text = request.Message;
        SetPosition(request.ScreenSpacePosition);
        HandleClose(request);
    }

    public void Close()
    {
        _closeAt = null;
        panel?.SetActive(false);
    }

    /// <summary>Puts the corner that the point's quadrant picks on the point.</summary>
    public void SetPosition(Vector2 point)
    {
        if (panel?.transform is not RectTransform rect) return;
        rect.position = new Vector3(point, 0);
        rect.GetWorldCorners(_fourWorldCorners);
        var size = screenSize?.Invoke() ?? ScreenSize();
        var corner = _fourWorldCorners[CornerFor(point, size)];
        OffsetPanelFromCorner(rect, point, new Vector2(corner.X, corner.Y));
    }

    /// <summary>
    /// The world corner (bottom left 0, top left 1, top right 2, bottom right 3) brought to the point: top right in
    /// the upper right quadrant, top left in the upper left, bottom left in the lower left, else bottom right (a point
    /// on a middle line included). The middles are whole pixels, rounded down.
    /// </summary>
    public static int CornerFor(Vector2 point, Vector2 screen)
    {
        var midX = (int)(screen.X / 2);
        var midY = (int)(screen.Y / 2);
        if (point.X > midX && point.Y > midY) return 2;
        if (point.X < midX && point.Y > midY) return 1;
        if (point.X < midX && point.Y < midY) return 0;
        return 3;
    }

    private static void OffsetPanelFromCorner(RectTransform rect, Vector2 point, Vector2 corner)
    {
        var moved = point - (corner - point);
        rect.position = new Vector3(moved, rect.position.Z);
    }

    private void HandleClose(InfoRequestData request)
    {
        _closeAt = request.TimeToShowFor != 0 ? Time.time + request.TimeToShowFor : null;
    }

    protected override void Update()
    {
        if (_closeAt is { } at && Time.time >= at) Close();
    }

    private Vector2 ScreenSize() => new(Engine.Engine.Current.Backend.Window.Width, Engine.Engine.Current.Backend.Window.Height);

    /// <summary>A test request at the screen's bottom left corner.</summary>
    public void Test() => OnRequestInfo(new InfoRequestData { Message = "Test message", TimeToShowFor = 2, ScreenSpacePosition = Vector2.Zero });

    /// <summary>A test request at the middle of the screen.</summary>
    public void TestMiddle()
    {
        var size = screenSize?.Invoke() ?? ScreenSize();
        OnRequestInfo(new InfoRequestData { Message = "Test message", TimeToShowFor = 2, ScreenSpacePosition = size / 2 });
    }
}
