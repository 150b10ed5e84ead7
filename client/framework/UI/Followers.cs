using Vallorin.Engine;
using Vallorin.Engine.UI;

namespace Vallorin.Framework.UI;

/// <summary>Keeps an interface element over another rectangle wherever that one is drawn, through the main camera.</summary>
public sealed class UIFollowAnchor : Behaviour
{
    public RectTransform? anchor;
    [NonSerialized] private RectTransform? _rectTransform;

    protected override void Awake() => _rectTransform = transform as RectTransform;

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        if (anchor is null || _rectTransform?.parent is not RectTransform parent) return;
        var camera = Camera.main;
        var screen = camera != null ? camera.WorldToScreenPoint(anchor.position) : anchor.position;
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(parent, new(screen.X, screen.Y), camera, out var world))
            _rectTransform.position = world;
    }
}

/// <summary>
/// Copies another object's world position from its start and every rendered frame, after the frame's updates, so
/// an effect on a bone sees the bone where this frame's pose put it.
/// </summary>
public sealed class FollowTransform : Behaviour
{
    public Transform? follow;

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (follow.Exists()) transform.position = follow.position;
    }
}
