using System.Globalization;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Online;

/// <summary>The connection record's one-line description and colour, in the order reconnecting, connecting, connected, not connected.</summary>
public static class ConnectionStatusDescriptions
{
    public const string Reconnecting = "Reconnecting to the game server";
    public const string Connecting = "Connecting";
    public const string Connected = "Connected";
    public const string NotConnected = "Not Connected";
    public static readonly Color Magenta = new(1, 0, 1);

    /// <summary>Healthy while not reconnecting and either connected or connecting.</summary>
    public static bool IsInHealthConnectionState(this ConnectionStatusData data) =>
        !data.isReconnectingToRealtime && (data.isConnectedToRealtime || data.isConnectingToRealtime);

    public static string StatusDescriptionText(this ConnectionStatusData data) =>
        data.isReconnectingToRealtime ? Reconnecting
        : data.isConnectingToRealtime ? Connecting
        : data.IsInHealthConnectionState() ? Connected
        : NotConnected;

    public static Color StatusColor(this ConnectionStatusData data) =>
        data.isReconnectingToRealtime ? Color.yellow
        : data.isConnectingToRealtime ? Magenta
        : data.IsInHealthConnectionState() ? Color.green
        : Color.red;
}

/// <summary>The status line: the record's description and colour, redrawn on every change of the record.</summary>
public sealed class ConnectionStatusPanel : Behaviour
{
    public Image? statusImage;
    public Text? text;
    public ConnectionStatusData? connectionStatusData;

    private Action? _onChanged;

    protected override void Start()
    {
        _onChanged = OnStatusChanged;
        connectionStatusData?.onConnectionStatusChanged.Register(_onChanged);
        OnStatusChanged();
    }

    protected override void OnDestroy()
    {
        if (_onChanged != null) connectionStatusData?.onConnectionStatusChanged.UnRegister(_onChanged);
    }

    public void OnStatusChanged()
    {
        if (connectionStatusData is null) return;
        if (text != null) text.text = connectionStatusData.StatusDescriptionText();
        if (statusImage != null) statusImage.color = connectionStatusData.StatusColor();
    }
}

/// <summary>The region the realtime connection is in ("us region"), or "NOT CONNECTED"; read every frame.</summary>
public sealed class ConnectedRegionDisplay : Behaviour
{
    public const string NotConnectedText = "NOT CONNECTED";

    public RealtimeConnectionSource? realtimeData;
    public Image? connectedImage;
    public Color connectedColor = Color.green;
    public Color notConnectedColor = Color.red;

    private Text? _text;

    protected override void Start()
    {
        _text = GetComponent<Text>();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var client = realtimeData?.Client;
        var connected = client is { IsConnected: true } && !string.IsNullOrEmpty(client.CloudRegion);
        if (_text != null) _text.text = connected ? client!.CloudRegion + " region" : NotConnectedText;
        if (connectedImage != null) connectedImage.color = connected ? connectedColor : notConnectedColor;
    }
}

/// <summary>
/// The region choice. The preference persists; "best" lets the server choose. A change stores the new code and asks
/// for every connection to be made again, so that the new region takes effect.
/// </summary>
public sealed class SelectRegionPanel : Behaviour
{
    public const string Best = "best";

    public StringVariable? selectedRegion;
    public Dropdown? dropDown;
    public VoidEventChannel? triggerFullReconnect;
    public string[] regions = [Best, "us", "asia"];

    private Action<int>? _onChanged;

    protected override void Start()
    {
        if (selectedRegion != null && string.IsNullOrEmpty(selectedRegion.Value)) selectedRegion.Value = Best;
        RenderDropDown();
    }

    public void RenderDropDown()
    {
        if (dropDown is null) return;
        dropDown.onValueChanged.RemoveAllListeners();
        dropDown.ClearOptions();
        dropDown.AddOptions(regions);
        var index = Array.IndexOf(regions, selectedRegion?.Value);
        dropDown.SetValueWithoutNotify(Math.Max(0, index));
        // A stored code that is no option stays in force, and the caption says which it is.
        if (index < 0 && dropDown.captionText != null) dropDown.captionText.text = selectedRegion?.Value ?? "";
        _onChanged ??= OnValueChanged;
        dropDown.onValueChanged.AddListener(_onChanged);
    }

    private void OnValueChanged(int index)
    {
        if (index < 0 || index >= regions.Length) return;
        if (selectedRegion != null) selectedRegion.Value = regions[index];
        triggerFullReconnect?.Raise();
        RenderDropDown();
    }
}

/// <summary>
/// The signal icon: the realtime round-trip time in five bands between <see cref="minRTT"/> and <see cref="maxRTT"/>,
/// read at every fixed step. Without a connection it shows no signal, the worst band, rather than the best.
/// </summary>
public sealed class WifiStatusView : Behaviour
{
    public RealtimeConnectionSource? realtimeManagerData;
    public Image? bar;
    public float refreshTime;
    public float elapsedTime;
    public float minRTT = 60;
    public float maxRTT = 250;
    public float pingbetween;
    public float currentRTT;
    public Sprite? awful;
    public Sprite? bad;
    public Sprite? ok;
    public Sprite? good;
    public Sprite? amazing;

    /// <summary>Whether the last refresh had a connection to measure.</summary>
    public bool HasConnection { get; private set; }

    protected override void Start() => pingbetween = (maxRTT - minRTT) / 3;

    protected override void FixedUpdate()
    {
        var client = realtimeManagerData?.Client;
        var connected = client is { IsConnected: true };
        currentRTT = connected ? (float)client!.RoundTripTimeMs : 0;
        elapsedTime += Time.deltaTime;
        if (elapsedTime < refreshTime) return;
        elapsedTime = 0;
        HasConnection = connected;
        if (bar != null) bar.sprite = connected ? SpriteFor(currentRTT) : awful;
    }

    /// <summary>First match wins: up to min amazing, then good, ok and bad a third of the range each, above max awful.</summary>
    public Sprite? SpriteFor(float rtt) =>
        rtt <= minRTT ? amazing
        : rtt <= minRTT + pingbetween ? good
        : rtt <= minRTT + 2 * pingbetween ? ok
        : rtt <= minRTT + 3 * pingbetween ? bad
        : awful;
}

/// <summary>Players online and in game, read at once, every 5 s and when the realtime connection is made.</summary>
public sealed class RealtimeStatsPanel : Behaviour
{
    public const float RefreshSeconds = 5f;

    public Text? text;
    public Text? usersInGame;
    public RealtimeConnectionSource? realtimeManagerData;
    public VoidEventChannel? onConnected;

    private Action? _onConnected;

    protected override void Start()
    {
        if (text != null) text.text = "";
        if (usersInGame != null) usersInGame.text = "";
        InvokeRepeating(Setup, 0, RefreshSeconds);
        _onConnected = Setup;
        onConnected?.Register(_onConnected);
    }

    protected override void OnDestroy()
    {
        if (_onConnected != null) onConnected?.UnRegister(_onConnected);
    }

    public void Setup()
    {
        if (realtimeManagerData?.Client is not { } client) return;
        if (!client.IsConnectedAndReady || client.PlayersOnMaster is not { } outside || client.PlayersInRooms is not { } inRooms)
        {
            if (text != null) text.text = "";
            if (usersInGame != null) usersInGame.text = "";
            return;
        }
        if (text != null) text.text = string.Format(CultureInfo.InvariantCulture, "{0} online", outside + inRooms);
        if (usersInGame != null) usersInGame.text = string.Format(CultureInfo.InvariantCulture, "{0} in game", inRooms);
    }
}
