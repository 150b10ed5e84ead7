/*
 * Moves a content rectangle inside this object's own rectangle from drags, wheel input, scrollbars
 * and code. Pointer handlers place the content directly, while LateUpdate settles it after
 * release, derives the fling velocity during a drag, and reports changes to the scrollbars and
 * listeners. The position maths relies on two rectangles in the view's local space, which
 * UpdateBounds must refresh before they are read. Layout has to have run once since enabling
 * before positions mean anything: Rebuild marks that, and EnsureLayoutHasRebuilt forces it where
 * needed. A snapshot of the last reported state lets LateUpdate tell whether anything moved.
 */
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.UI;

namespace Vallorin.Framework.UI;

/// <summary>
/// A scroll view whose view is its own rectangle: the content is dragged inside it with elastic or clamped edges and
/// inertia. While dragging, the fling velocity follows the finger at <see cref="flickSensitivity"/> per second, so quick
/// flicks carry less momentum than a standard scroll view gives.
/// </summary>
public sealed class FastScrollRect : Behaviour,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ICanvasElement
{
    /// <summary>
    /// Decides how CalculateOffset's correction is used: Unrestricted gets none, Elastic may pass
    /// an edge and is pulled back over time, and Clamped has it added in full before the content is
    /// placed.
    /// </summary>
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    public sealed class ScrollRectEvent : EngineEvent<Vector2>;

    /// <summary>
    /// Compared with squared lengths, so 1e-10 means a distance of 0.00001 units, or that many
    /// units per second for velocity.
    /// </summary>
    private const float MinMove = 1e-10f;

    private RectTransform? m_Content;
    private bool m_Horizontal = true;
    private bool m_Vertical = true;
    private MovementType m_MovementType = MovementType.Elastic;
    private float m_Elasticity = 0.1f;
    private bool m_Inertia = true;
    private float m_DecelerationRate = 0.135f;
    private float m_FlickSensitivity = 1f;
    private float m_ScrollSensitivity = 1f;
    private Scrollbar? m_HorizontalScrollbar;
    private Scrollbar? m_VerticalScrollbar;
    private readonly ScrollRectEvent m_OnValueChanged = new();

    /// <summary>
    /// Pointer and content positions at the start of the drag. OnDrag applies the total travel
    /// since then instead of adding up frame deltas, so rounding does not accumulate.
    /// </summary>
    [NonSerialized] private Vector2 m_PointerStartLocalCursor;
    [NonSerialized] private Vector2 m_ContentStartPosition;
    [NonSerialized] private RectTransform? m_ViewRect;
    /// <summary>
    /// Both bounds are in viewRect's local space and only as fresh as the last UpdateBounds; the
    /// content's may be padded to the size of the view.
    /// </summary>
    [NonSerialized] private Rect m_ContentBounds;
    [NonSerialized] private Rect m_ViewBounds;
    [NonSerialized] private Vector2 m_Velocity;
    [NonSerialized] private bool m_Dragging;
    /// <summary>
    /// Snapshot taken by UpdatePrevData. LateUpdate compares against it to detect changes and to
    /// measure drag speed.
    /// </summary>
    [NonSerialized] private Vector2 m_PrevPosition;
    [NonSerialized] private Rect m_PrevContentBounds;
    [NonSerialized] private Rect m_PrevViewBounds;
    /// <summary>
    /// True once a PostLayout rebuild has run since the component was last enabled.
    /// </summary>
    [NonSerialized] private bool m_HasRebuiltLayout;
    [NonSerialized] private readonly Vector3[] m_Corners = new Vector3[4];
    /// <summary>
    /// Created once and kept, so that Unbind removes the same delegate that Bind added.
    /// </summary>
    [NonSerialized] private Action<float>? _horizontalBinding;
    [NonSerialized] private Action<float>? _verticalBinding;

    public RectTransform? content { get => m_Content; set => m_Content = value; }
    public bool horizontal { get => m_Horizontal; set => m_Horizontal = value; }
    public bool vertical { get => m_Vertical; set => m_Vertical = value; }
    public MovementType movementType { get => m_MovementType; set => m_MovementType = value; }
    public float elasticity { get => m_Elasticity; set => m_Elasticity = value; }
    public bool inertia { get => m_Inertia; set => m_Inertia = value; }
    public float decelerationRate { get => m_DecelerationRate; set => m_DecelerationRate = value; }
    public float flickSensitivity { get => m_FlickSensitivity; set => m_FlickSensitivity = value; }
    public float scrollSensitivity { get => m_ScrollSensitivity; set => m_ScrollSensitivity = value; }
    public ScrollRectEvent onValueChanged => m_OnValueChanged;

    public Scrollbar? horizontalScrollbar
    {
        get => m_HorizontalScrollbar;
        set
        {
            // The old scrollbar is released first, or it would go on moving this content. While
            // disabled, nothing is bound here; OnEnable binds whichever scrollbar is set by then.
            Unbind(m_HorizontalScrollbar, _horizontalBinding);
            m_HorizontalScrollbar = value;
            if (isActiveAndEnabled) Bind(m_HorizontalScrollbar, _horizontalBinding);
        }
    }

    public Scrollbar? verticalScrollbar
    {
        get => m_VerticalScrollbar;
        set
        {
            Unbind(m_VerticalScrollbar, _verticalBinding);
            m_VerticalScrollbar = value;
            if (isActiveAndEnabled) Bind(m_VerticalScrollbar, _verticalBinding);
        }
    }

    public Vector2 velocity { get => m_Velocity; set => m_Velocity = value; }

    /// <summary>
    /// Cached on first use; the cast throws if the object's transform is not a RectTransform.
    /// </summary>
    public RectTransform viewRect => m_ViewRect ??= (RectTransform)transform;

    /// <summary>
    /// On each axis 0 lines up the minimum edges of content and view, and 1 the maximum edges. The
    /// setter does not clamp, so a value outside 0..1 puts the content past an edge.
    /// </summary>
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

    /// <summary>
    /// Content is required too, which is what lets the drag and wheel handlers dereference
    /// m_Content after this check.
    /// </summary>
    public bool IsActive() => isActiveAndEnabled && m_Content != null;

    public void StopMovement() => m_Velocity = Vector2.Zero;

    protected override void OnEnable()
    {
        _horizontalBinding ??= v => SetNormalizedPosition(v, 0);
        _verticalBinding ??= v => SetNormalizedPosition(v, 1);
        Bind(m_HorizontalScrollbar, _horizontalBinding);
        Bind(m_VerticalScrollbar, _verticalBinding);
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
    }

    protected override void OnDisable()
    {
        Unbind(m_HorizontalScrollbar, _horizontalBinding);
        Unbind(m_VerticalScrollbar, _verticalBinding);
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        // Forces a fresh layout pass after the next enable, since the layout may have changed
        // while disabled.
        m_HasRebuiltLayout = false;
    }

    private static void Bind(Scrollbar? scrollbar, Action<float>? binding)
    {
        if (scrollbar != null && binding != null) scrollbar.onValueChanged.AddListener(binding);
    }

    private static void Unbind(Scrollbar? scrollbar, Action<float>? binding)
    {
        if (scrollbar != null && binding != null) scrollbar.onValueChanged.RemoveListener(binding);
    }

    public void Rebuild(CanvasUpdate executing)
    {
        // Sizes are final only after layout, so earlier stages are ignored. Taking the snapshot
        // here keeps LateUpdate from reporting the state just measured as a change.
        if (executing != CanvasUpdate.PostLayout) return;
        UpdateBounds();
        UpdateScrollbars(Vector2.Zero);
        UpdatePrevData();
        m_HasRebuiltLayout = true;
    }

    bool ICanvasElement.IsDestroyed() => IsDestroyed;

    private void EnsureLayoutHasRebuilt()
    {
        // The second test avoids forcing a canvas update from inside a layout rebuild that is
        // already running.
        if (!m_HasRebuiltLayout && !CanvasUpdateRegistry.IsRebuildingLayout()) Canvas.ForceUpdateCanvases();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left) return;
        // A press stops a running fling at once, before the pointer has moved far enough to begin
        // a drag.
        m_Velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left || !IsActive()) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out m_PointerStartLocalCursor);
        m_ContentStartPosition = m_Content!.anchoredPosition;
        m_Dragging = true;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left) return;
        // Not gated by IsActive, so a drag also ends when the component was disabled meanwhile.
        // The velocity is kept, and LateUpdate carries it on as the fling.
        m_Dragging = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left || !IsActive()) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var localCursor)) return;
        UpdateBounds();
        var position = m_ContentStartPosition + (localCursor - m_PointerStartLocalCursor);
        // CalculateOffset takes a movement from the current position, not a target, hence the
        // subtraction. Adding its result puts the content exactly at the edge.
        var offset = CalculateOffset(position - m_Content!.anchoredPosition);
        position += offset;
        // Elastic then gives back part of the overshoot, damped by RubberDelta relative to the
        // view's size, so the content trails the finger beyond the edge.
        if (m_MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= ScrollRect.RubberDelta(offset.X, m_ViewBounds.width);
            if (offset.Y != 0) position.Y -= ScrollRect.RubberDelta(offset.Y, m_ViewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActive()) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var position = m_Content!.anchoredPosition + ScrollRect.WheelDelta(eventData.scrollDelta, m_Horizontal, m_Vertical) * m_ScrollSensitivity;
        // Only Clamped is corrected here; an Elastic overshoot from the wheel is left for
        // LateUpdate to settle.
        if (m_MovementType == MovementType.Clamped) position += CalculateOffset(position - m_Content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected override void LateUpdate()
    {
        if (m_Content is null) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var dt = Time.unscaledDeltaTime;
        // With no movement proposed, this is how far the content already lies past its edges.
        var offset = CalculateOffset(Vector2.Zero);

        // The finger owns the position during a drag, so settling waits for release. It then runs
        // while the content is out of bounds or still has speed.
        if (!m_Dragging && (offset.LengthSquared() >= MinMove || m_Velocity.LengthSquared() >= MinMove))
        {
            var position = m_Content.anchoredPosition;
            var elastic = m_MovementType == MovementType.Elastic;
            // SettleAxis also updates the velocity through the ref argument, one axis at a time,
            // so one axis can spring back while the other coasts.
            position.X = ScrollRect.SettleAxis(position.X, offset.X, ref m_Velocity.X, elastic, m_Inertia, m_Elasticity, m_DecelerationRate, dt);
            position.Y = ScrollRect.SettleAxis(position.Y, offset.Y, ref m_Velocity.Y, elastic, m_Inertia, m_Elasticity, m_DecelerationRate, dt);
            if (m_Velocity != Vector2.Zero)
            {
                if (m_MovementType == MovementType.Clamped) position += CalculateOffset(position - m_Content.anchoredPosition);
                SetContentAnchoredPosition(position);
            }
        }

        // Blends towards the finger's speed by dt times sensitivity: at 0.02 s and a sensitivity
        // of 1, 2% of the difference per frame; at 10, 20%. A resting finger therefore bleeds
        // speed off gradually. The dt check prevents a division by zero, and this must precede
        // UpdatePrevData, which overwrites the position it measures from.
        if (m_Dragging && m_Inertia && dt > 0)
        {
            var newVelocity = (m_Content.anchoredPosition - m_PrevPosition) / dt;
            m_Velocity += (newVelocity - m_Velocity) * Mathf.Clamp01(dt * m_FlickSensitivity);
        }

        // Bounds are compared as well as position, so a resized view or content also refreshes the
        // scrollbars and raises the event.
        if (m_ViewBounds != m_PrevViewBounds || m_ContentBounds != m_PrevContentBounds
            || (m_Content.anchoredPosition - m_PrevPosition).LengthSquared() >= MinMove)
        {
            UpdateScrollbars(offset);
            m_OnValueChanged.Invoke(normalizedPosition);
            // Taken after the event, so moves that listeners make through this component are not
            // reported again next frame.
            UpdatePrevData();
        }
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var current = m_Content!.anchoredPosition;
        // A locked axis keeps its current coordinate whatever the caller computed. Callers must
        // have checked that content is set.
        if (!m_Horizontal) position.X = current.X;
        if (!m_Vertical) position.Y = current.Y;
        if ((position - current).LengthSquared() < MinMove) return;
        m_Content.anchoredPosition = position;
        UpdateBounds();
    }

    private void UpdatePrevData()
    {
        m_PrevPosition = m_Content?.anchoredPosition ?? Vector2.Zero;
        m_PrevViewBounds = m_ViewBounds;
        m_PrevContentBounds = m_ContentBounds;
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (m_HorizontalScrollbar != null)
        {
            // Overshoot shrinks the handle: a view of 100 over a content of 400 gives 0.25, but
            // 0.2 when pulled 20 past an edge. A content without width gets a full handle.
            m_HorizontalScrollbar.size = m_ContentBounds.width > 0
                ? Mathf.Clamp01((m_ViewBounds.width - MathF.Abs(offset.X)) / m_ContentBounds.width)
                : 1;
            m_HorizontalScrollbar.value = horizontalNormalizedPosition;
        }
        if (m_VerticalScrollbar != null)
        {
            m_VerticalScrollbar.size = m_ContentBounds.height > 0
                ? Mathf.Clamp01((m_ViewBounds.height - MathF.Abs(offset.Y)) / m_ContentBounds.height)
                : 1;
            m_VerticalScrollbar.value = verticalNormalizedPosition;
        }
    }

    private float NormalizedPosition(int axis)
    {
        // Refreshed on each read, so content moved from outside this class is measured where it
        // now is.
        UpdateBounds();
        return ScrollRect.NormalizedPosition(m_ViewBounds, m_ContentBounds, axis);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (m_Content is null) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        // The hidden length is what does not fit in the view. For a view from 0 to 100 and a
        // content 300 wide it is 200, so a value of 0.25 puts the content's minimum at -50.
        // Content no larger than the view has been padded to it, giving 0, and any value then
        // lines up the minimum edges.
        var hiddenLength = Get(m_ContentBounds.size, axis) - Get(m_ViewBounds.size, axis);
        var contentBoundsMin = Get(m_ViewBounds.min, axis) - value * hiddenLength;
        var local = m_Content.localPosition;
        var current = axis == 0 ? local.X : local.Y;
        var target = current + contentBoundsMin - Get(m_ContentBounds.min, axis);
        // Tiny corrections are dropped, so a scrollbar echoing back the value it was just given
        // does not move the content or cancel a fling.
        if (MathF.Abs(current - target) <= 0.01f) return;
        m_Content.localPosition = axis == 0 ? local with { X = target } : local with { Y = target };
        // Stops momentum on this axis only, so inertia does not carry the content away from the
        // position just set.
        Set(ref m_Velocity, axis, 0);
        UpdateBounds();
    }

    private void UpdateBounds()
    {
        var view = viewRect.rect;
        m_ViewBounds = view;
        m_ContentBounds = GetContentBounds();
        if (m_Content is null) return;

        // A content smaller than the view is treated as view-sized, placed so it rests by its pivot.
        var size = m_ContentBounds.size;
        var center = m_ContentBounds.center;
        var excess = view.size - size;
        var pivot = m_Content.pivot;
        // Example: a view from 0 to 100 and a content from 0 to 60 with pivot 0 have an excess of
        // 40, so the centre moves from 30 to 50 and the bounds become 0 to 100. The edge on the
        // pivot's side stays where it was.
        if (excess.X > 0)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = view.width;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = view.height;
        }
        m_ContentBounds = Rect.MinMax(center - size / 2, center + size / 2);
    }

    /// <summary>
    /// Takes the box around the content's four world corners in view space, so scale and rotation
    /// are accounted for. Without content it is an empty rectangle.
    /// </summary>
    private Rect GetContentBounds()
    {
        if (m_Content is null) return default;
        m_Content.GetWorldCorners(m_Corners);
        var toLocal = viewRect.worldToLocalMatrix;
        // Starting from the opposite extremes makes the first corner replace both values.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in m_Corners)
        {
            var p = Vector3.Transform(corner, toLocal);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.MinMax(min, max);
    }

    /// <summary>
    /// Returns what must be added to a proposed movement to bring the content back to its edges;
    /// zero means it stays within them or has no limits.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta) =>
        m_MovementType == MovementType.Unrestricted ? Vector2.Zero : ScrollRect.EdgeOffset(m_ViewBounds, m_ContentBounds, delta, m_Horizontal, m_Vertical);

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
