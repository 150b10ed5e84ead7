/*
 * Shows a value and a relative size as a handle on a track, and turns pointer drags back into a
 * value. Both setters clamp to 0..1 and go through UpdateVisuals, which places the handle by its
 * anchors. Dragging starts in OnBeginDrag, which records where the handle was gripped, and OnDrag
 * then assigns the value property, so listeners hear of user changes.
 */
using System.Numerics;
using Vallorin.Engine.EventSystems;

namespace Vallorin.Engine.UI;

/// <summary>A handle of relative <see cref="size"/> at <see cref="value"/> (0..1) along a track; dragged by the pointer.</summary>
public sealed class Scrollbar : Selectable, IDragHandler, IBeginDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public sealed class ScrollEvent : EngineEvent<float>;

    public readonly ScrollEvent onValueChanged = new();
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;

    private float _value;
    private float _size = 0.2f;
    [NonSerialized] private Vector2 _grabOffset;

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float size
    {
        get => _size;
        set
        {
            _size = Mathf.Clamp01(value);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = Mathf.Clamp01(v);
        // An unchanged value ends here, so repeated assignments neither move the handle nor raise
        // the event.
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        if (handleRect is null) return;
        var v = Reversed ? 1 - _value : _value;
        // The start runs over the track left free by the handle, so the handle never leaves it:
        // size 0.2 at value 0.5 spans 0.4 to 0.6, and at value 1 spans 0.8 to 1.
        var start = v * (1 - _size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Vertical)
        {
            min.Y = start;
            max.Y = start + _size;
        }
        else
        {
            min.X = start;
            max.X = start + _size;
        }
        handleRect.anchorMin = min;
        handleRect.anchorMax = max;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _grabOffset = Vector2.Zero;
        // Keeps the gripped spot under the pointer. A press outside the handle leaves the offset
        // zero, so dragging centres the handle on the pointer.
        if (handleRect != null && handleRect.WorldRect.Contains(eventData.pressPosition)) _grabOffset = eventData.pressPosition - handleRect.WorldRect.center;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left || !IsActive() || !IsInteractable()) return;
        var track = (handleRect?.parent as RectTransform) ?? (RectTransform)transform;
        var r = track.WorldRect;
        var p = eventData.position - _grabOffset;
        var handleLength = (Vertical ? r.height : r.width) * _size;
        // Example: on a horizontal track 200 long with size 0.2, the handle is 40 long, and a
        // pointer 100 along gives (100 - 20) / 160 = 0.5. The lower limit on the divisor covers a
        // handle that fills its track.
        var t = Vertical
            ? (p.Y - r.yMin - handleLength / 2) / MathF.Max(1e-3f, r.height - handleLength)
            : (p.X - r.xMin - handleLength / 2) / MathF.Max(1e-3f, r.width - handleLength);
        value = Reversed ? 1 - t : t;
    }
}
