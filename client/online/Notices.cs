using System.Collections;
using System.Globalization;
using Vallorin.Autoplay;
using Vallorin.Engine;
using Vallorin.Engine.Routines;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.Save;

namespace Vallorin.Online;

/// <summary>
/// Asks the player once to agree to the privacy policy. The notice waits for the backend login and shows a second
/// after the first check that finds it; the accept button works only while the check box is ticked. Agreeing stores
/// the time of agreement (a text key, so it reaches the cloud save and keeps the notice away on other devices).
/// </summary>
public sealed class PrivacyPolicyMenu : Behaviour, IAcceptableNotice
{
    public const string DefaultAgreedKey = "hasAgreedToPrivacyPolicy";

    public GameObject? panel;
    public Toggle? acceptToggle;
    public Button? acceptButton;
    public string privacyPolicyAgreedKey = DefaultAgreedKey;

    public bool IsShowing => panel is { activeInHierarchy: true };

    /// <summary>Until the player has agreed: from before the notice starts, through the wait for the login.</summary>
    public bool IsDue => IsShowing || !HasAgreedToPrivacyPolicy();

    public bool HasAgreedToPrivacyPolicy() => SaveData.HasKey(privacyPolicyAgreedKey);

    protected override void Start()
    {
        if (acceptButton != null) acceptButton.interactable = false;
        if (acceptToggle != null)
        {
            acceptToggle.isOn = false;
            acceptToggle.onValueChanged.AddListener(OnToggleChanged);
        }
        if (HasAgreedToPrivacyPolicy())
        {
            Debug.Log("Has already agreed to privacy policy");
            return;
        }
        StartCoroutine(WaitForLogin());
    }

    protected override void OnDestroy() => acceptToggle?.onValueChanged.RemoveListener(OnToggleChanged);

    private IEnumerator WaitForLogin()
    {
        while (true)
        {
            var loggedIn = BackendServices.IsLoggedIn;
            yield return new WaitForSecondsRealtime(1);
            if (!loggedIn) continue;
            Debug.Log("Show privacy policy agreed menu");
            panel?.SetActive(true);
            yield break;
        }
    }

    public void OnToggleChanged(bool toggleValue)
    {
        if (acceptButton != null) acceptButton.interactable = toggleValue;
    }

    public void AgreeToPolicy()
    {
        SaveData.SetString(privacyPolicyAgreedKey, Time.utcNow.ToString(SaveData.StampFormat, CultureInfo.InvariantCulture), localOnly: false);
        panel?.SetActive(false);
    }

    /// <summary>Ticks the box and agrees; quietly, without the button's click sound, so a script's sound log keeps to its own steps.</summary>
    public void AcceptForPlayer()
    {
        if (acceptToggle != null) acceptToggle.isOn = true;
        if (acceptButton is null or { interactable: true }) AgreeToPolicy();
    }
}

/// <summary>
/// The beta notice: its text comes from the backend's title data "BetaInfo" after each login, and the notice opens
/// on the first login of this profile only, also when that login finished before the notice started. The last text received is kept for the run, so a notice made later
/// shows it at once.
/// </summary>
public sealed class BetaInfoMenu : Behaviour, IAcceptableNotice
{
    public const string BetaInfoKey = "BetaInfo";
    public const string ShownKey = "hasShownBetaMessage";

    public VoidEventChannel? onConnectedToBackend;
    public Text? messageText;
    public VoidEventChannel? onRequestToShowBetaInfoMenu;

    /// <summary>The notice's panel, for a script that answers it.</summary>
    public GameObject? panel;

    [NonSerialized] private VoidEventChannel? _registered;

    /// <summary>The last beta text received in this run (per engine, as each engine is one run of the game).</summary>
    private sealed class Message
    {
        public string? Text;
    }

    private static Message Kept => Engine.Engine.Current.Context.Get<Message>();

    public bool IsShowing => panel is { activeInHierarchy: true };

    [NonSerialized] private bool _asking;

    /// <summary>Showing, asking for its text, or still to show on this profile (from before the notice starts).</summary>
    public bool IsDue => IsShowing || _asking || SaveData.GetInt(ShownKey, 0) == 0;

    protected override void Start()
    {
        if (Kept.Text is { } message && messageText != null) messageText.text = message;
        _registered = onConnectedToBackend;
        _registered?.Register(OnConnected);
        // A first login that finished before the menu came up must still bring the notice.
        if (SaveData.GetInt(ShownKey, 0) == 0 && BackendAssets.Current.connectionStatusData.isConnectedToBackend) OnConnected();
    }

    protected override void OnDestroy() => _registered?.UnRegister(OnConnected);

    private void OnConnected()
    {
        if (BackendServices.Current is not { } services) return;
        _asking = true;
        services.Backend.GetTitleData([BetaInfoKey], SetInfoOnPanel, error =>
        {
            _asking = false;
            Debug.LogError(error.GenerateErrorReport());
        });
    }

    private void SetInfoOnPanel(IReadOnlyDictionary<string, string> data)
    {
        _asking = false;
        if (IsDestroyed) return;
        if (data.TryGetValue(BetaInfoKey, out var text))
        {
            Kept.Text = text;
            if (messageText != null) messageText.text = text;
        }
        ShowIfFirstTime();
    }

    public void ShowIfFirstTime()
    {
        if (SaveData.GetInt(ShownKey, 0) == 0) onRequestToShowBetaInfoMenu?.Raise();
        // Stored on every login, so it is stamped and queued for the cloud each time.
        SaveData.SetInt(ShownKey, 1);
    }

    /// <summary>Closes the notice as its button does, without the click sound.</summary>
    public void AcceptForPlayer() => panel?.SetActive(false);
}

/// <summary>The notices' authored texts, under content/Data/Notices; a missing one is logged and shows nothing.</summary>
public static class NoticeTexts
{
    public const string Folder = "Data/Notices";
    public const string Privacy = "PrivacyNotice";
    public const string Beta = "BetaNotice";

    public static string Load(string name)
    {
        if (Resources.Load<Engine.Storage.TextAsset>(Folder + "/" + name) is { } file) return file.text.Trim();
        Debug.LogError($"{Folder}/{name}.txt: no such notice text");
        return "";
    }
}
