/*
 * Edits one line of text while focused, with focus following the event system's selection through
 * OnSelect and OnDeselect. Update reads the keys of each frame and passes the edited string to
 * SetText, which limits, stores, shows and then announces it. Refresh builds what is seen, with
 * password stars and caret, in textComponent, so _text holds the real value and should be read
 * instead.
 */
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.Fonts;

namespace Vallorin.Engine.UI;

/// <summary>Single-line text entry: focus by click, typing with a caret, change per keystroke, end of edit on Enter, Escape or focus loss.</summary>
public sealed class InputField : Selectable
{
    public enum ContentType { Standard, Password }

    public sealed class OnChangeEvent : EngineEvent<string>;
    public sealed class SubmitEvent : EngineEvent<string>;

    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>0 means no limit; counted in characters, not UTF-16 units.</summary>
    public int characterLimit;
    public ContentType contentType = ContentType.Standard;
    public bool readOnly;
    public readonly OnChangeEvent onValueChanged = new();
    public readonly SubmitEvent onEndEdit = new();

    private string _text = "";
    [NonSerialized] private bool _focused;

    public bool isFocused => _focused;

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>
    /// Counts and cuts by runes, so a surrogate pair is one character and is never split. The
    /// comparison comes after the cut, so typing past the limit changes nothing and raises no
    /// event.
    /// </summary>
    private void SetText(string value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.EnumerateRunes().Count() > characterLimit)
            value = string.Concat(value.EnumerateRunes().Take(characterLimit).Select(r => r.ToString()));
        if (value == _text) return;
        _text = value;
        Refresh();
        if (notify) onValueChanged.Invoke(value);
    }

    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        // Being selected lets a later change of selection end the edit through OnDeselect.
        if (gameObject.engine.Events.currentSelectedGameObject != gameObject) gameObject.engine.Events.SetSelectedGameObject(gameObject);
        _focused = true;
        Refresh();
    }

    public void DeactivateInputField()
    {
        // This check, with the flag cleared before the event, makes onEndEdit fire once per edit
        // although Enter, deselection and disabling can all lead here.
        if (!_focused) return;
        _focused = false;
        Refresh();
        onEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void Update()
    {
        if (!_focused) return;
        var input = gameObject.engine.Input;
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Escape))
        {
            // Clearing the selection ends the edit through OnDeselect; the direct call serves a
            // focused field that is not selected. Escape keeps the typed text, just as Enter does.
            if (gameObject.engine.Events.currentSelectedGameObject == gameObject) gameObject.engine.Events.SetSelectedGameObject(null);
            else DeactivateInputField();
            return;
        }
        if (readOnly) return;
        // Changes gather in a local, so several characters typed in one frame raise one event.
        // Backspace applies before the new characters.
        var value = _text;
        if (input.GetKeyDown(KeyCode.Backspace)) value = TextLayout.RemoveLastCharacter(value);
        foreach (var ch in input.inputString)
            if (!char.IsControl(ch)) value += ch;
        SetText(value, notify: true);
        // SetText returns early when nothing was typed, so this call keeps the caret blinking.
        Refresh();
    }

    private void Refresh()
    {
        if (placeholder != null) placeholder.enabled = _text.Length == 0 && !_focused;
        if (textComponent is null) return;
        // Shows one star per rune, matching how characterLimit counts.
        var shown = contentType == ContentType.Password ? new string('*', _text.EnumerateRunes().Count()) : _text;
        // The caret blinks twice a second in real time while focused.
        var caretOn = _focused && (int)(gameObject.engine.Time.RealtimeSinceStartupAsDouble * 2) % 2 == 0;
        textComponent.text = caretOn ? shown + "|" : shown;
    }
}
