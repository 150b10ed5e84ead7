/*
 * Keeps a chosen index into the options and mirrors that option's text in captionText. A left
 * click toggles the list: Show builds a temporary object on the root canvas with a clear blocker
 * and a column of item buttons, and Hide destroys it. Choosing an item goes through the value
 * setter, which clamps, updates the caption and notifies, before the list closes. The _list field
 * alone records whether the list is open.
 */
using System.Numerics;
using Vallorin.Engine.EventSystems;

namespace Vallorin.Engine.UI;

/// <summary>A button showing the chosen option; a click opens the list of options below it, a choice or a click elsewhere closes it.</summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    [Serializable]
    public sealed class OptionData
    {
        public OptionData() { }
        public OptionData(string text) => this.text = text;
        public string text = "";
        public Sprite? image;
    }

    public sealed class DropdownEvent : EngineEvent<int>;

    public List<OptionData> options = [];
    public Text? captionText;
    public readonly DropdownEvent onValueChanged = new();
    public float itemHeight = 56;
    public Color listColor = new(0.12f, 0.14f, 0.2f, 0.98f);
    public Color itemColor = new(0.2f, 0.24f, 0.32f);

    private int _value;
    [NonSerialized] private GameObject? _list;

    public bool IsExpanded => _list.Exists();

    public int value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    /// <summary>
    /// Clamps the index to the options, so 7 with three options becomes 2, and an empty list gives
    /// 0. An unchanged index still refreshes the caption, as the option's text may differ by now,
    /// but raises no event.
    /// </summary>
    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == _value)
        {
            RefreshShownValue();
            return;
        }
        // The index and caption change before the event, so listeners already read the new state.
        _value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts.Select(t => new OptionData(t)));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>
    /// Clamps again because options is a public list and can shrink without _value changing.
    /// </summary>
    public void RefreshShownValue()
    {
        if (captionText != null) captionText.text = options.Count > 0 ? options[Math.Clamp(_value, 0, options.Count - 1)].text : "";
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        // The list hangs under the root canvas, not under this object, so it would stay open if it
        // were not closed here.
        Hide();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left || !IsActive() || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list on the root canvas, under a blocker that closes it when clicked.</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0 || GetComponentInParent<Canvas>()?.rootCanvas is not { } canvas) return;
        var own = ((RectTransform)transform).WorldRect;
        var scale = canvas.scaleFactor;
        _list = GameObject.CreateUI("Dropdown List", canvas.transform);
        var root = _list.rectTransform!;
        root.Stretch();
        var blocker = root.gameObject.AddComponent<Image>();
        // The clear image gives the stretched root something to hit, so a click outside the panel
        // reaches the button that calls Hide.
        blocker.color = Color.clear;
        root.gameObject.AddComponent<Button>().onClick.AddListener(Hide);

        // Dividing by the scale factor turns world size into canvas units: 300 wide at scale 1.5
        // gives a 200-wide panel. The top-left pivot set next makes it hang down from the
        // control's lower left corner.
        var panel = UiBuilder.CreateRect("Items", root, Vector2.Zero, new Vector2(own.width / scale, itemHeight * options.Count));
        panel.pivot = new Vector2(0, 1);
        panel.anchoredPosition = new Vector2(own.xMin / scale, own.yMin / scale);
        panel.gameObject.AddComponent<Image>().color = listColor;
        var layout = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childForceExpandHeight = false;
        for (var i = 0; i < options.Count; i++)
        {
            // Copied for each item, because a lambda capturing i would read its final value,
            // options.Count, when clicked.
            var index = i;
            var item = UiBuilder.CreateButton("Item " + i + ": " + options[i].text, panel, options[i].text, () =>
            {
                value = index;
                Hide();
            }, i == _value ? itemColor * new Color(1.3f, 1.3f, 1.3f) : itemColor, captionText?.fontSize ?? 28);
            item.gameObject.AddComponent<LayoutElement>().preferredHeight = itemHeight;
            ((Image)item.targetGraphic!).cornerRadius = 0;
        }
    }

    public void Hide()
    {
        if (_list.Exists()) Destroy(_list);
        _list = null;
    }
}
