using System.Text;
using Vallorin.Engine;
using Vallorin.Engine.UI;

namespace Vallorin.Menu;

/// <summary>
/// The link the app was opened with, and the links it is activated with later. The program sets the first from
/// <c>--link URL</c>; a platform that hands links to a running app raises <see cref="Activated"/>.
/// </summary>
public sealed class DeepLinks
{
    /// <summary>The link the app was started with; empty when none.</summary>
    public string AbsoluteUrl { get; set; } = "";

    public event Action<string>? Activated;

    public void Activate(string url)
    {
        AbsoluteUrl = url;
        Activated?.Invoke(url);
    }

    public static DeepLinks Current => Engine.Engine.Current.Context.Get<DeepLinks>();

    /// <summary>The link without control characters or line breaks, so that it cannot forge or split a log line.</summary>
    public static string Clean(string url)
    {
        var clean = new StringBuilder(url.Length);
        foreach (var c in url)
            if (!char.IsControl(c) && c is not ('\u2028' or '\u2029')) clean.Append(c);
        return clean.ToString();
    }
}

/// <summary>Records and logs the link the app was opened or activated with; acting on it is for the listeners of the link's kind.</summary>
public sealed class DeepLinkManager : Behaviour
{
    public const string LogPrefix = "DEEP LINK: ";

    public string deeplinkURL = "";
    [NonSerialized] private DeepLinks? _links;

    protected override void Awake()
    {
        _links = DeepLinks.Current;
        _links.Activated += OnDeepLinkActivated;
        if (_links.AbsoluteUrl.Length > 0) OnDeepLinkActivated(_links.AbsoluteUrl);
    }

    protected override void OnDestroy()
    {
        if (_links != null) _links.Activated -= OnDeepLinkActivated;
    }

    public void OnDeepLinkActivated(string url)
    {
        deeplinkURL = DeepLinks.Clean(url);
        Debug.Log(LogPrefix + deeplinkURL);
    }
}

/// <summary>Presses the button on its object when the back key (Escape) goes down.</summary>
public sealed class BackButton : Behaviour
{
    public Button? backButton;

    protected override void Start()
    {
        backButton ??= GetComponent<Button>();
        if (backButton is null) Destroy(this);
    }

    protected override void Update()
    {
        if (backButton != null && Input.GetKeyDown(KeyCode.Escape)) backButton.onClick.Invoke();
    }
}

/// <summary>A bar showing the battery's charge, refreshed every few seconds; an unknown level shows as full.</summary>
public sealed class BatteryStatus : Behaviour
{
    public Image? batteryBar;
    public float refreshTime = 5;
    public float elapsedTime;
    public Color high = Color.green;
    public Color med = Color.yellow;
    public Color low = Color.red;

    /// <summary>Where the level is read; the device's by default, a fixed value in tests.</summary>
    public Func<float> readLevel = () => Application.batteryLevel;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        elapsedTime += Time.deltaTime;
        if (elapsedTime <= refreshTime) return;
        elapsedTime = 0;
        Refresh();
    }

    public void Refresh()
    {
        var level = readLevel();
        if (level < 0) level = 1;
        if (batteryBar is null) return;
        batteryBar.fillAmount = level;
        batteryBar.color = level < 0.2f ? low : level < 0.4f ? med : high;
    }
}

/// <summary>The device's one-shot vibrations; the desktop has none and ignores them.</summary>
public static class Vibration
{
    public static bool IsInitialised => Engine.Engine.Current.Context.Get<State>().Initialised;

    public static void Init() => Engine.Engine.Current.Context.Get<State>().Initialised = true;

    /// <summary>Counts the vibrations asked for: the desktop has no motor to run.</summary>
    public static void Vibrate(int milliseconds)
    {
        if (IsInitialised && milliseconds > 0) Engine.Engine.Current.Context.Get<State>().Asked++;
    }

    public static int Asked => Engine.Engine.Current.Context.Get<State>().Asked;

    private sealed class State
    {
        public bool Initialised;
        public int Asked;
    }
}

/// <summary>Starts the vibration service when its scene starts.</summary>
public sealed class VibrationManager : Behaviour
{
    protected override void Start() => Vibration.Init();
}

/// <summary>A button handler that opens an authored web page in the browser.</summary>
public sealed class OpenUrl : Behaviour
{
    public string url = "";

    public void Open() => Application.OpenURL(url);
}

/// <summary>How this copy of the game was installed, as the platform names it.</summary>
public static class InstallMode
{
    /// <summary>A desktop copy is a developer build when built for debugging, else a standalone copy.</summary>
    public static string Name =>
#if DEBUG
        "DeveloperBuild";
#else
        "Standalone";
#endif
}

/// <summary>Writes the install mode into the text on its object when it starts.</summary>
public sealed class InstallModeView : Behaviour
{
    [NonSerialized] private Text? _text;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Start()
    {
        if (_text != null) _text.text = InstallMode.Name;
    }
}
