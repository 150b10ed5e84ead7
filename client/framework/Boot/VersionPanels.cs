using System.Globalization;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Online;

namespace Vallorin.Client;

/// <summary>
/// Reads the published app version (title data "version") once logged in, when it starts and after every login,
/// and hands it to <see cref="ProcessVersion"/>.
/// </summary>
public abstract class VersionPanel : Behaviour
{
    public const string VersionKey = "version";

    public VoidEventChannel? onLoggedIn;
    public GameObject? panel;

    [NonSerialized] private bool _registered;

    protected override void Start()
    {
        panel?.SetActive(false);
        RequestVersion();
        if (onLoggedIn is null) return;
        onLoggedIn.Register(RequestVersion);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (_registered) onLoggedIn?.UnRegister(RequestVersion);
    }

    public void RequestVersion()
    {
        if (!BackendServices.IsLoggedIn) return;
        BackendServices.Current!.Backend.GetTitleData([VersionKey], data =>
        {
            if (IsDestroyed) return;
            if (data.TryGetValue(VersionKey, out var version)) ProcessVersion(version);
        }, error => Debug.LogError(error.ToString()));
    }

    protected virtual void ProcessVersion(string version) { }

    /// <summary>The version's "."-separated parts as 32-bit integers; a part that is not one throws <see cref="FormatException"/>.</summary>
    public static int[] BreakDownVersionString(string version) =>
        [.. version.Split('.').Select(p => int.Parse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture))];
}

/// <summary>Shows an update notice, with a button to the download page, when the published version is newer than this app.</summary>
public sealed class VersionCheckerPanel : VersionPanel
{
    /// <summary>The page the update button opens: configuration of this deployment.</summary>
    public const string DefaultStorePage = "https://vallorin.example/download";

    public Text? text;
    public Button? button;
    public string storePage = DefaultStorePage;

    public static string NoticeText(string version) => "Version " + version + " is available. Please update.";

    protected override void ProcessVersion(string version)
    {
        if (IsNewer(version, Application.version)) ShowWarning(version);
    }

    /// <summary>
    /// Whether the published version is newer, part by part from the first. Versions with different numbers of
    /// parts are logged as broken and never newer; a part that is not a number ends the check silently.
    /// </summary>
    public static bool IsNewer(string published, string running)
    {
        int[] theirs, ours;
        try
        {
            theirs = BreakDownVersionString(published);
            ours = BreakDownVersionString(running);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return false;
        }
        if (theirs.Length != ours.Length)
        {
            Debug.LogError("Version string broken: " + published);
            return false;
        }
        for (var i = 0; i < theirs.Length; i++)
            if (theirs[i] != ours[i]) return theirs[i] > ours[i];
        return false;
    }

    public void ShowWarning(string version)
    {
        panel?.SetActive(true);
        if (text != null) text.text = NoticeText(version);
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => Application.OpenURL(storePage));
    }
}

/// <summary>Shows the published version as text.</summary>
public sealed class OfficialVersionText : VersionPanel
{
    public Text? text;

    protected override void ProcessVersion(string version)
    {
        if (IsDestroyed || gameObject.IsDestroyed || panel is null || panel.IsDestroyed || text is null || text.IsDestroyed) return;
        panel.SetActive(true);
        text.text = version;
    }
}
