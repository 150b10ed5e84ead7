/*
 * Holds an on/off state, shows it through a graphic and coordinates it with an optional group.
 * Clicks, isOn and SetIsOnWithoutNotify meet in Set, which may refuse a change and otherwise
 * informs the group, the graphic and the listeners in that order. Registration with the group
 * follows the enabled state, through OnEnable and OnDisable.
 */
using Vallorin.Engine.EventSystems;

namespace Vallorin.Engine.UI;

/// <summary>An on/off switch; in a group, turning one on turns the others off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : EngineEvent<bool>;

    public readonly ToggleEvent onValueChanged = new();
    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? graphic;

    private bool _isOn;
    private ToggleGroup? _group;

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.UnregisterToggle(this);
            _group = value;
            if (value != null && isActiveAndEnabled) value.RegisterToggle(this);
            if (value != null && _isOn && isActiveAndEnabled) value.NotifyToggleOn(this);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            // The graphic may have been assigned since the last change, so it is matched even when
            // the state stays.
            ShowGraphic();
            return;
        }
        if (!value && _group is { allowSwitchOff: false } g && g.ActiveToggles().All(t => t == this) && isActiveAndEnabled) return;
        // Stored before the group is told, so the toggles it switches off find another one on and
        // pass the check above. With A on and B clicked, A's event comes before B's.
        _isOn = value;
        if (value && _group != null && isActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic != null && !graphic.IsDestroyed) graphic.enabled = _isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group != null)
        {
            _group.RegisterToggle(this);
            if (_isOn) _group.NotifyToggleOn(this);
        }
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.UnregisterToggle(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left || !IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}
