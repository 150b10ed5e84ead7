/*
 * Tracks pointer and selection state for interactive widgets and tints a target graphic to match.
 * The event handlers only record flags and call UpdateLook, which derives the colour afresh from
 * all the state. Interactability is computed on demand from the widget's own flag and its canvas
 * groups, so it can change without any call to this class.
 */
using Vallorin.Engine.EventSystems;

namespace Vallorin.Engine.UI;

/// <summary>Colours of a selectable's states, multiplied into its target graphic.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color pressedColor = new(0.75f, 0.75f, 0.75f);
    public Color selectedColor = new(0.96f, 0.96f, 0.96f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);
}

/// <summary>Base of interactive widgets: the interactable flag (gated by canvas groups) and the hover, press and disabled looks.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public Graphic? targetGraphic;
    public ColorBlock colors = new();

    private bool _interactable = true;
    [NonSerialized] private bool _pointerInside;
    [NonSerialized] private bool _pointerDown;
    [NonSerialized] private bool _selected;

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            UpdateLook();
        }
    }

    /// <summary>
    /// Sliding off while holding drops the pressed look but keeps the down flag, so sliding back
    /// restores it until the button is released.
    /// </summary>
    public bool IsPressed() => _pointerDown && _pointerInside && IsInteractable();

    public bool IsHighlighted() => _pointerInside && IsInteractable();

    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(gameObject);

    public bool IsActive() => isActiveAndEnabled;

    public void Select()
    {
        if (IsActive() && IsInteractable()) gameObject.engine.Events.SetSelectedGameObject(gameObject);
    }

    protected internal override void OnEnable() => UpdateLook();

    protected internal override void OnDisable()
    {
        // Cleared here so that a widget disabled under the pointer doesn't come back looking
        // hovered, pressed or selected.
        _pointerDown = false;
        _pointerInside = false;
        _selected = false;
        UpdateLook();
    }

    /// <summary>
    /// Polling each frame picks up canvas group changes and colours edited in place, for which no
    /// handler here runs.
    /// </summary>
    protected internal override void LateUpdate() => UpdateLook();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left) return;
        // Pressing a Button doesn't select it through this path. The press is recorded below even
        // when the widget isn't interactable, since IsPressed tests that itself.
        if (IsInteractable() && this is not Button) Select();
        _pointerDown = true;
        UpdateLook();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left) return;
        _pointerDown = false;
        UpdateLook();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        UpdateLook();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        UpdateLook();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _selected = true;
        UpdateLook();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _selected = false;
        UpdateLook();
    }

    protected bool HasSelection => _selected;

    private void UpdateLook()
    {
        if (targetGraphic is null || targetGraphic.IsDestroyed) return;
        // Order matters: a pressed widget also counts as highlighted, so pressed is tested first.
        // Disabled overrides everything, and selected shows only while the pointer is elsewhere.
        targetGraphic.stateTint = !IsInteractable() ? colors.disabledColor
            : IsPressed() ? colors.pressedColor
            : IsHighlighted() ? colors.highlightedColor
            : _selected ? colors.selectedColor
            : colors.normalColor;
    }
}
