using System.Globalization;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Framework.UI;

/// <summary>Writes a number into the text on its object on each change.</summary>
public sealed class SetTextToIntVariable : Behaviour
{
    public IntVariable? IntVariable;
    [NonSerialized] private IntVariable? _subscribed;

    protected override void Start()
    {
        _subscribed = IntVariable;
        if (_subscribed != null) _subscribed.OnChanged += Write;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnChanged -= Write;
    }

    private void Write()
    {
        if (GetComponent<Text>() is { } text && IntVariable != null) text.text = IntVariable.Value.ToString("#0", CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// A badge with a count: hidden, then shown again when the count is above 0, on start and on every update, so its
/// appearance replays each time. The count is written without grouping.
/// </summary>
public sealed class NotificationCountAlert : Behaviour
{
    public IntVariable? intVariableToAlert;
    public VoidEventChannel? onChanged;
    public GameObject? panel;
    public Text? countText;
    [NonSerialized] private bool _registered;

    protected override void Start()
    {
        Refresh();
        if (onChanged is null) return;
        onChanged.Register(Refresh);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (_registered) onChanged?.UnRegister(Refresh);
    }

    public void Refresh()
    {
        if (intVariableToAlert is null) return;
        var count = intVariableToAlert.Value;
        panel?.SetActive(false);
        if (count > 0) panel?.SetActive(true);
        if (countText != null) countText.text = count.ToString("##0", CultureInfo.InvariantCulture);
    }
}

/// <summary>Shows a panel with a number while the last number raised is above 0, grouped as the device writes numbers.</summary>
public sealed class AlertNumberOfThings : Behaviour
{
    public GameObject? panel;
    public Text? text;
    public IntEventChannel? onNumberOfThingsChanged;
    [NonSerialized] private bool _registered;

    protected override void Awake()
    {
        panel?.SetActive(false);
        if (onNumberOfThingsChanged is null) return;
        onNumberOfThingsChanged.Register(Show);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (_registered) onNumberOfThingsChanged?.UnRegister(Show);
    }

    private void Show(int number)
    {
        panel?.SetActive(number > 0);
        if (text != null) text.text = number.ToString("###,##0", CultureInfo.CurrentCulture);
    }
}
