using System.Globalization;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Menu;
using Vallorin.Online;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>What the status panels read of the running match: whether it runs online, and its round-trip time.</summary>
public static class MatchConnection
{
    public static DeterministicSession? Session => MatchViewContext.Current.Game?.Session;

    public static bool IsOnline => Session?.Mode is DeterministicGameMode.Multiplayer or DeterministicGameMode.Spectating;

    public static bool IsReplay => Session?.Mode == DeterministicGameMode.Replay;

    public static double RoundTripTimeMs => IsOnline ? Session!.RoundTripTimeMs : 0;
}

/// <summary>The round-trip time to the relay in an online match, every second; empty otherwise.</summary>
public sealed class LatencyDisplay : Behaviour
{
    private Text? _text;
    private float _next;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        if (Time.time < _next) return;
        _next = Time.time + 1;
        UpdatePing();
    }

    public void UpdatePing()
    {
        if (_text != null) _text.text = MatchConnection.IsOnline ? Format(MatchConnection.RoundTripTimeMs) : "";
    }

    public static string Format(double milliseconds) => milliseconds.ToString("#####0", CultureInfo.InvariantCulture) + "ms";
}

/// <summary>The warning while the round trip of an online match runs above the cutoff.</summary>
public sealed class LatencyWarningPanel : Behaviour
{
    public GameObject? panel;
    public int pingCutoff = 200;
    private float _next;

    protected override void Start()
    {
        panel?.SetActive(false);
        Setup();
    }

    protected override void Update()
    {
        if (Time.time < _next) return;
        _next = Time.time + 1;
        Setup();
    }

    public unsafe void Setup()
    {
        var frame = FrameView.Predicted;
        panel?.SetActive(ShouldWarn(MatchConnection.IsOnline, frame is not null && !frame.Global->IsGameOver, MatchConnection.RoundTripTimeMs, pingCutoff));
    }

    public static bool ShouldWarn(bool online, bool running, double roundTripMs, int cutoff) => online && running && roundTripMs > cutoff;
}

/// <summary>The panel while an online match has lost its realtime room; a local match or a replay removes it.</summary>
public sealed class InGameReconnectStatusPanel : SideView
{
    public ConnectionStatusData? connectionStatusData;
    public GameObject? panel;
    public BoolVariable? isLocalGame;
    public VoidEventChannel? onConnectionStatusChanged;
    private Action? _changed;
    private bool _removed;

    protected override void Start()
    {
        panel?.SetActive(false);
        if (DestroyIfWeDontNeedToBeConnected()) return;
        _changed = UpdateConnectionStatus;
        onConnectionStatusChanged?.Register(_changed);
    }

    protected override void OnDestroy()
    {
        if (_changed != null) onConnectionStatusChanged?.UnRegister(_changed);
    }

    public override void UpdateWithSideSet() => DestroyIfWeDontNeedToBeConnected();

    public bool DestroyIfWeDontNeedToBeConnected()
    {
        if (_removed) return true;
        if (MatchConnection.Session is null) return false;
        var local = isLocalGame?.Value ?? MatchConnection.Session.Mode == DeterministicGameMode.Local;
        if (!MatchConnection.IsReplay && !local) return false;
        _removed = true;
        if (panel != null) Destroy(panel);
        return true;
    }

    public void UpdateConnectionStatus()
    {
        if (DestroyIfWeDontNeedToBeConnected()) return;
        panel?.SetActive(!(connectionStatusData?.isInRealtimeGameRoom ?? false));
    }
}

/// <summary>Passing status lines of the online services, each for 10 seconds.</summary>
public sealed class OnlineStatusInGameNotificationsView : Behaviour
{
    public const float LineLifetime = 10;

    public readonly List<StringEventChannel> eventChannels = [];
    public Text? template;
    private Action<string>? _onEvent;

    protected override void Start()
    {
        template?.gameObject.SetActive(false);
        _onEvent = OnEvent;
        foreach (var channel in eventChannels) channel.Register(_onEvent);
    }

    protected override void OnDestroy()
    {
        if (_onEvent is null) return;
        foreach (var channel in eventChannels) channel.UnRegister(_onEvent);
    }

    public void OnEvent(string text)
    {
        if (template is null) return;
        var line = Instantiate(template.gameObject, template.transform.parent, worldPositionStays: false);
        line.SetActive(true);
        line.GetComponent<Text>()!.text = text;
        Destroy(line, LineLifetime);
    }

    public void Test()
    {
        if (eventChannels.Count > 0) eventChannels[0].Raise("Test message");
    }
}

/// <summary>Hides itself, each time it is shown, outside online matches.</summary>
public sealed class OnlyShowIfMultiplayerView : FrameView
{
    protected override void OnEnable()
    {
        if (!MatchConnection.IsOnline) gameObject.SetActive(false);
    }
}

/// <summary>Toasts the simulation's messages to this player (not enough gold, cooldowns), one of each per second.</summary>
public sealed class InGameNotifications : Behaviour
{
    public const float RepeatWindow = 1;

    public readonly List<StringEventChannel> eventChannels = [];
    public Sprite? gold;
    public Sprite? crystal;
    public Sprite? population;
    private string? _lastNotification;
    private float _lastTime = float.NegativeInfinity;
    private Action<string>? _show;
    private DeterministicGame<Frame>? _subscribed;
    private readonly HashSet<int> _seen = [];

    protected override void Start()
    {
        _show = ShowNotification;
        foreach (var channel in eventChannels) channel.Register(_show);
    }

    protected override void OnDestroy()
    {
        if (_show is null) return;
        foreach (var channel in eventChannels) channel.UnRegister(_show);
    }

    protected override void Update()
    {
        if (FrameView.NewGame(ref _subscribed) is not { } game) return;
        _seen.Clear();
        game.Events.Subscribe<EventMessageToUser>(this, Handler);
    }

    public void Handler(EventMessageToUser e)
    {
        ArgumentNullException.ThrowIfNull(e);
        // A tick simulated again raises its message again; by the effects listeners' key it is toasted once.
        if (!_seen.Add(BaseEffectsListener.GetUniqueEventKey(e))) return;
        if (MatchViewContext.Current.Game is not { } game || !game.PlayerIsLocal(e.playerRef) || MatchConnection.IsReplay) return;
        if (e.message is { Length: > 0 } message) ShowNotification(message);
    }

    public void ShowNotification(string text)
    {
        if (!ShouldShow(text, _lastNotification, Time.time - _lastTime)) return;
        NotificationPopup.Show(text, IconToShow(text) switch
        {
            NotificationIcon.Gold => gold,
            NotificationIcon.Crystal => crystal,
            NotificationIcon.Population => population,
            _ => null,
        });
        _lastNotification = text;
        _lastTime = Time.time;
    }

    /// <summary>The same text again within a second is dropped; anything else shows.</summary>
    public static bool ShouldShow(string text, string? last, float sinceLast) => text != last || sinceLast >= RepeatWindow;

    public static NotificationIcon IconToShow(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lower = text.ToLowerInvariant();
        if (lower.Contains("gold", StringComparison.Ordinal)) return NotificationIcon.Gold;
        if (lower.Contains("crystal", StringComparison.Ordinal)) return NotificationIcon.Crystal;
        if (lower.Contains("population", StringComparison.Ordinal)) return NotificationIcon.Population;
        return NotificationIcon.None;
    }
}

/// <summary>The toasts' resource icons, drawn in code: a gold coin, a crystal and a figure, edges smoothed by their distance.</summary>
public static class ResourceIcons
{
    public const int Size = 64;

    public static Sprite Draw(NotificationIcon icon)
    {
        var texture = new Texture2D(Size, Size, "ResourceIcon" + icon);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Rows run from the top; shapes live in a unit square with (0, 0) at the bottom left.
                var u = (x + 0.5f) / Size;
                var v = 1 - ((y + 0.5f) / Size);
                var (distance, color) = Shape(icon, u, v);
                texture.SetPixel(x, y, color with { a = Math.Clamp(0.5f - (distance * Size), 0, 1) });
            }
        }
        texture.Apply();
        return Sprite.Create(texture);
    }

    // Signed distance to the outline in units of the square's side (negative inside), and the colour there.
    private static (float Distance, Color Color) Shape(NotificationIcon icon, float u, float v)
    {
        switch (icon)
        {
            case NotificationIcon.Gold:
                var r = MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f)));
                // The coin's rim is a shade darker than its face.
                return (r - 0.4f, r > 0.31f ? new Color(0.78f, 0.56f, 0.12f) : new Color(1f, 0.82f, 0.3f));
            case NotificationIcon.Crystal:
                // A diamond, taller than wide.
                var d = (MathF.Abs(u - 0.5f) / 0.3f) + (MathF.Abs(v - 0.5f) / 0.42f) - 1;
                return (d * 0.2f, u < 0.5f ? new Color(0.55f, 0.85f, 1f) : new Color(0.3f, 0.62f, 0.95f));
            case NotificationIcon.Population:
                var head = MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.7f) * (v - 0.7f))) - 0.16f;
                var body = MathF.Max(MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.16f) * (v - 0.16f))) - 0.32f, 0.14f - v);
                return (MathF.Min(head, body), new Color(0.92f, 0.92f, 0.95f));
            default:
                return (1, Color.clear);
        }
    }
}

public enum NotificationIcon
{
    None,
    Gold,
    Crystal,
    Population,
}

/// <summary>The match's objective, shown at the start.</summary>
public sealed class GameObjectiveView : FrameView
{
    public GameObject? panel;
    public Text? text;
    private DeterministicGame<Frame>? _subscribed;

    protected override void Awake() => Subscribe();

    protected override void Update() => Subscribe();

    private void Subscribe()
    {
        if (FrameView.NewGame(ref _subscribed) is not { } game) return;
        game.Events.Subscribe<EventShowGameObjectiveMessage>(this, _ => ShowMessage());
    }

    public void ShowMessage()
    {
        if (PredictedFrame is not { } frame)
        {
            panel?.SetActive(false);
            return;
        }
        if (text != null) text.text = Simulation.Systems.GameStartSystem.GetGameObjectiveMessage(frame);
        Debug.Log("Show start of game message");
        panel?.SetActive(true);
    }
}
