/*
 * Keeps one number between two bounds and shows it by moving the anchors of a fill and a handle
 * rectangle. Presses and drags go through SetFromPointer, which turns a screen position into a
 * fraction and assigns normalizedValue. That setter, value and SetValueWithoutNotify end in Set,
 * which limits, stores, redraws and, if asked, raises onValueChanged. Directions differ only in
 * the axis used and in whether the fraction is mirrored.
 */
using System.Numerics;
using Vallorin.Engine.EventSystems;

namespace Vallorin.Engine.UI;

/// <summary>A value in a range, set by pressing or dragging along the slider; the fill and handle follow it.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public sealed class SliderEvent : EngineEvent<float>;

    public readonly SliderEvent onValueChanged = new();
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public float minValue;
    public float maxValue = 1;
    public bool wholeNumbers;

    private float _value;

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        // An empty range has no meaningful fraction, so it reads as 0. With bounds 10 and 20, a
        // value of 15 reads as 0.5.
        get => Mathf.Approximately(minValue, maxValue) ? 0 : Mathf.InverseLerp(minValue, maxValue, _value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        // The bounds are sorted first, so a slider with minValue above maxValue still clamps.
        v = Mathf.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        // An unchanged value raises no event, so a listener may write the same value back without
        // looping.
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At n = 0.25 a left-to-right fill spans 0 to 0.25 of its parent, a reversed one 0.75
            // to 1.
            if (Reversed) SetAxis(ref min, axis, 1 - n);
            else SetAxis(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1 - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Set skips the redraw for an unchanged value, so a slider still at its initial 0 is first
        // placed here.
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == MouseButton.Left && IsActive() && IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == MouseButton.Left && IsActive() && IsInteractable()) SetFromPointer(eventData.position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Fill anchors are fractions of the parent, so the pointer is measured against that same
        // rectangle; without one, the slider's own is used.
        var area = (fillRect?.parent as RectTransform) ?? (RectTransform)transform;
        var r = area.WorldRect;
        var t = Vertical ? Mathf.InverseLerp(r.yMin, r.yMax, screen.Y) : Mathf.InverseLerp(r.xMin, r.xMax, screen.X);
        normalizedValue = Reversed ? 1 - t : t;
    }
}
