/*
 * Moves a content rectangle by drag, wheel, scroll bar or code, and reports the result once a
 * frame. Input handlers write the content's anchored position directly, while LateUpdate adds
 * spring or coasting motion, measures the drag velocity, and then refreshes the bars and raises
 * onValueChanged if the position differs from the last one reported. The edge calculations read
 * two cached rectangles, so UpdateBounds has to run after anything that may have moved the content
 * or the view. The static helpers hold the arithmetic and depend only on their arguments.
 */
using System.Numerics;
using Vallorin.Engine.EventSystems;

namespace Vallorin.Engine.UI;

/// <summary>
/// A content rectangle dragged inside a view rectangle, with clamped or elastic edges, inertia, wheel scrolling and
/// optional scroll bars. The content's parent is the view (the viewport, or this object).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public sealed class ScrollRectEvent : EngineEvent<Vector2>;

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    /// <summary>
    /// How fast, per second, the fling velocity follows the pointer while dragging; a low value (1) makes quick
    /// flicks carry less momentum.
    /// </summary>
    public float flickSensitivity = 10f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;
    public readonly ScrollRectEvent onValueChanged = new();

    /// <summary>
    /// Anchored units per second. Measured while dragging with inertia, then used up by SettleAxis
    /// after release; SmoothDamp also keeps its spring speed here.
    /// </summary>
    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private bool _dragging;
    [NonSerialized] private Vector2 _pointerStart;
    [NonSerialized] private Vector2 _contentStart;
    /// <summary>
    /// Both rectangles are in the view's local space, which lets them be compared directly; they
    /// are only as fresh as the last UpdateBounds call.
    /// </summary>
    [NonSerialized] private Rect _viewBounds;
    [NonSerialized] private Rect _contentBounds;
    /// <summary>
    /// NaN differs from every position, so the first LateUpdate with content always refreshes the
    /// bars and raises the event. It also makes the first measured drag velocity non-finite, which
    /// LateUpdate discards.
    /// </summary>
    [NonSerialized] private Vector2 _prevPosition = new(float.NaN);
    [NonSerialized] private Action<float>? _hBinding;
    [NonSerialized] private Action<float>? _vBinding;

    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public RectTransform viewRect => viewport ?? (RectTransform)transform;

    public void StopMovement() => _velocity = Vector2.Zero;

    private bool IsActiveScroll => isActiveAndEnabled && content != null;

    protected internal override void OnEnable()
    {
        // The delegates are kept in fields because OnDisable must hand RemoveListener the same
        // instances. Listeners go on the bars assigned at this moment, so assign the bars before
        // enabling.
        _hBinding = v => SetNormalizedPosition(v, 0);
        _vBinding = v => SetNormalizedPosition(v, 1);
        horizontalScrollbar?.onValueChanged.AddListener(_hBinding);
        verticalScrollbar?.onValueChanged.AddListener(_vBinding);
    }

    protected internal override void OnDisable()
    {
        if (_hBinding != null) horizontalScrollbar?.onValueChanged.RemoveListener(_hBinding);
        if (_vBinding != null) verticalScrollbar?.onValueChanged.RemoveListener(_vBinding);
        // A drag cut short by disabling must not resume, or leave a fling behind, when the
        // component is enabled again.
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    private void UpdateBounds()
    {
        var view = viewRect;
        _viewBounds = view.rect;
        if (content is null)
        {
            _contentBounds = default;
            return;
        }
        // Going through world corners accounts for any scale or rotation between content and view;
        // the result is the axis-aligned box around the content in view space.
        var corners = new Vector3[4];
        content.GetWorldCorners(corners);
        var inv = view.worldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, inv);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var center = (min + max) / 2;
        // A content smaller than the view grows to the view's size and rests by its pivot.
        var excess = _viewBounds.size - size;
        // Example: content 60 wide at 0..60 in a view at 0..100 has an excess of 40. With pivot 0
        // the centre moves from 30 to 50, giving 0..100 with the left edge unmoved; with pivot 1
        // it moves to 10, giving -40..60 with the right edge unmoved.
        if (excess.X > 0)
        {
            center.X -= excess.X * (content.pivot.X - 0.5f);
            size.X = _viewBounds.width;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (content.pivot.Y - 0.5f);
            size.Y = _viewBounds.height;
        }
        _contentBounds = new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// The delta is relative to the content's position at the last UpdateBounds, not to the start
    /// of a drag. An unrestricted view reports no offset, so it is never clamped or sprung back.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta) =>
        movementType == MovementType.Unrestricted ? Vector2.Zero : EdgeOffset(_viewBounds, _contentBounds, delta, horizontal, vertical);

    /// <summary>
    /// How far the content, moved by <paramref name="delta"/>, must move back so that it covers the view on the
    /// scrolling axes; zero on an axis where it already does.
    /// </summary>
    public static Vector2 EdgeOffset(Rect view, Rect content, Vector2 delta, bool horizontal, bool vertical)
    {
        var offset = Vector2.Zero;
        var min = content.min + delta;
        var max = content.max + delta;
        if (horizontal)
        {
            // Example: view 0..100 and content 0..300 moved by 20 leave a gap of 20 on the left,
            // so the offset is -20. If both ends show a gap, the left edge wins here and the top
            // edge wins below.
            if (view.xMin < min.X) offset.X = view.xMin - min.X;
            else if (view.xMax > max.X) offset.X = view.xMax - max.X;
        }
        if (vertical)
        {
            if (view.yMax > max.Y) offset.Y = view.yMax - max.Y;
            else if (view.yMin < min.Y) offset.Y = view.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>How far past the edge the content follows a drag: the resistance grows with the overshoot.</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// The wheel's <paramref name="scrollDelta"/> as a content move (up the screen is up the content); a view that
    /// scrolls on one axis only takes the larger of the two wheel axes on it.
    /// </summary>
    public static Vector2 WheelDelta(Vector2 scrollDelta, bool horizontal, bool vertical)
    {
        // Example for a vertical-only view: a wheel delta of (3, -1) becomes (3, 1), X is the
        // larger, and the result is (0, 3). When both axes scroll, both components pass through.
        var delta = new Vector2(scrollDelta.X, -scrollDelta.Y);
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        return delta;
    }

    /// <summary>
    /// One axis of released content over <paramref name="dt"/>: springs back by <paramref name="offset"/> when elastic
    /// and out of bounds, else coasts on its decelerating velocity (dropped below 1 unit a second) when it has inertia,
    /// else stops. Returns the new position and updates <paramref name="velocity"/>.
    /// </summary>
    public static float SettleAxis(float position, float offset, ref float velocity, bool elastic, bool inertia, float elasticity, float decelerationRate, float dt)
    {
        // The spring comes before the inertia test, so elastic content returns to its edge even
        // with inertia off.
        if (elastic && offset != 0) return Mathf.SmoothDamp(position, position + offset, ref velocity, elasticity, float.PositiveInfinity, dt);
        if (!inertia)
        {
            velocity = 0;
            return position;
        }
        // The rate is the share of velocity left after one second, whatever the frame rate: at
        // 0.135, 1000 units a second fall to 135. The cut-off below ends a decay that would
        // otherwise only approach zero.
        velocity *= MathF.Pow(decelerationRate, dt);
        if (MathF.Abs(velocity) < 1) velocity = 0;
        return position + velocity * dt;
    }

    /// <summary>Where the view stands along the content on <paramref name="axis"/>: 0 at the content's start, 1 at its end.</summary>
    public static float NormalizedPosition(Rect view, Rect content, int axis)
    {
        var contentSize = axis == 0 ? content.width : content.height;
        var viewSize = axis == 0 ? view.width : view.height;
        var viewMin = axis == 0 ? view.xMin : view.yMin;
        var contentMin = axis == 0 ? content.xMin : content.yMin;
        // With nothing to scroll, the division below would be by zero or a negative length, so the
        // answer is just one end or the other.
        if (contentSize <= viewSize) return viewMin > contentMin ? 1 : 0;
        // Example: content 300 long starting at -150, in a view of 100 starting at 0, gives 150 /
        // 200 = 0.75.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        // An axis that doesn't scroll keeps its current coordinate, so callers may pass a position
        // that moves both.
        if (!horizontal) position.X = content.anchoredPosition.X;
        if (!vertical) position.Y = content.anchoredPosition.Y;
        // Moves shorter than about 0.00001 units are dropped, which avoids invalidating matrices
        // for rounding noise.
        if (Vector2.DistanceSquared(position, content.anchoredPosition) < 1e-10f) return;
        content.anchoredPosition = position;
        UpdateBounds();
    }

    private Vector2 LocalPoint(Vector2 screen)
    {
        // The screen point is used as a world point at depth 0, so this relies on screen pixels
        // being world units, as on overlay canvases.
        var p = viewRect.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Pressing catches coasting content at once, before the pointer has moved far enough to
        // begin a drag.
        if (eventData.button == MouseButton.Left) _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left || !IsActiveScroll) return;
        UpdateBounds();
        // From the press point, so the content follows the pointer exactly, threshold included.
        _pointerStart = LocalPoint(eventData.pressPosition);
        _contentStart = content!.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != MouseButton.Left || !IsActiveScroll) return;
        UpdateBounds();
        // Computed from the start of the drag rather than added up per event, so rounding and
        // earlier edge corrections don't accumulate.
        var position = _contentStart + (LocalPoint(eventData.position) - _pointerStart);
        var offset = CalculateOffset(position - content!.anchoredPosition);
        // Adding the offset puts the content exactly on the edge. Clamped movement stops there;
        // elastic movement then gives part of the overshoot back.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Example: dragged 100 past the left edge of a view 100 wide, the offset is -100 and
            // RubberDelta about -35.5, so the content rests about 35.5 past the edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // The velocity is left alone: once the flag is clear, LateUpdate carries the content on
        // with it.
        if (eventData.button == MouseButton.Left) _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveScroll) return;
        UpdateBounds();
        var position = content!.anchoredPosition + WheelDelta(eventData.scrollDelta, horizontal, vertical) * scrollSensitivity;
        // Only clamped content is held at the edge here. Elastic content may overshoot, and
        // LateUpdate springs it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        UpdateBounds();
        var dt = gameObject.engine.Time.unscaledDeltaTime;
        // Taken before this frame's motion; the bars below are sized from this same offset.
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = content.anchoredPosition;
            var elastic = movementType == MovementType.Elastic;
            position.X = SettleAxis(position.X, offset.X, ref _velocity.X, elastic, inertia, elasticity, decelerationRate, dt);
            position.Y = SettleAxis(position.Y, offset.Y, ref _velocity.Y, elastic, inertia, elasticity, decelerationRate, dt);
            if (_velocity != Vector2.Zero)
            {
                // Coasting can carry the content over the edge within one frame, so the step is
                // corrected before it is applied.
                if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
                SetContentAnchoredPosition(position);
            }
        }
        if (_dragging && inertia && dt > 0)
        {
            var fresh = (content.anchoredPosition - _prevPosition) / dt;
            // Blending smooths uneven pointer steps: at 0.02 seconds and a sensitivity of 10, the
            // velocity moves 20% of the way to the fresh value. The finite check keeps the initial
            // NaN position out of it.
            if (float.IsFinite(fresh.X) && float.IsFinite(fresh.Y)) _velocity = Vector2.Lerp(_velocity, fresh, Mathf.Clamp01(dt * flickSensitivity));
        }
        // One comparison catches every source of movement, so several changes within a frame raise
        // a single event.
        if (content.anchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            onValueChanged.Invoke(normalizedPosition);
            _prevPosition = content.anchoredPosition;
        }
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (horizontalScrollbar != null)
        {
            // Overshoot shrinks the handle: a view of 100 over content of 300 gives 0.33, but 40
            // past the edge it gives 60 / 300 = 0.2.
            horizontalScrollbar.size = _contentBounds.width > 0 ? Mathf.Clamp01((_viewBounds.width - MathF.Abs(offset.X)) / _contentBounds.width) : 1;
            // Notifying would come back through SetNormalizedPosition with a value clamped to
            // 0..1, pulling overshooting content to its edge and stopping its velocity.
            horizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (verticalScrollbar != null)
        {
            verticalScrollbar.size = _contentBounds.height > 0 ? Mathf.Clamp01((_viewBounds.height - MathF.Abs(offset.Y)) / _contentBounds.height) : 1;
            verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float NormalizedPosition(int axis)
    {
        // Refreshed on each read, so code that has just moved the content gets a current answer.
        UpdateBounds();
        return NormalizedPosition(_viewBounds, _contentBounds, axis);
    }

    public void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        var viewSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        var viewMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        var contentMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        var current = axis == 0 ? content.anchoredPosition.X : content.anchoredPosition.Y;
        // Finds where the content's start must lie and shifts the position by the difference.
        // Example: view 100 starting at 0, content 300 starting at -150, value 1: the start must
        // be -200, so the position changes by -50. The value isn't clamped, so values outside 0..1
        // go past the edges.
        var target = viewMin - (contentSize - viewSize) * value + current - contentMin;
        if (MathF.Abs(target - current) <= 0.01f) return;
        var p = content.anchoredPosition;
        if (axis == 0)
        {
            p.X = target;
            // A position set on purpose ends the fling on that axis only. The event is not raised
            // here; LateUpdate sees the changed position and raises it.
            _velocity.X = 0;
        }
        else
        {
            p.Y = target;
            _velocity.Y = 0;
        }
        content.anchoredPosition = p;
        UpdateBounds();
    }
}
