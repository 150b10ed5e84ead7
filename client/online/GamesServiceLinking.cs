using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Menu;
using Vallorin.Services;

namespace Vallorin.Online;

/// <summary>Links the backend account to an outside sign-in service, and reports whether it is linked.</summary>
public interface LinkToPlatformProvider
{
    bool IsAbleToStartLinking();

    /// <summary>Links the account; <paramref name="linkStatus"/> finally gets whether it is linked.</summary>
    void Link(Action<bool> linkStatus);

    void UnLink(Action<bool> linkStatus);

    void GetLinkStatus(Action<bool> linkStatus);
}

/// <summary>
/// Links the account to this device's games service. A games-service account already linked to another account
/// asks the player which one to keep. Every refusal is shown to the player: a server without a games service
/// refuses every link, and the desktop game must say so rather than look as if nothing happened.
/// </summary>
public sealed class GamesServiceLinkProvider : Behaviour, LinkToPlatformProvider
{
    public const string AlreadyLinkedPrompt = "This games-service account is already linked to another account. Which account do you want on this device?";
    public const string BringOtherAccountLabel = "Bring OTHER account to this device";
    public const string ForceLinkLabel = "Link it to THIS account";
    public const string LinkFailedText = "Could not link the games-service account: ";
    public const string UnlinkFailedText = "Could not unlink the games-service account: ";
    public const string NoCodeText = "The games service gave no sign-in code. Sign in to it and try again.";
    public const string DeviceLinkKind = LoginWithBackendView.DeviceLinkKind;

    /// <summary>Asks the login for a new session once this device belongs to another account.</summary>
    public VoidEventChannel? requestConnectionRefresh;

    public bool IsAbleToStartLinking() => BackendServices.IsLoggedIn && GamesServicePlatform.Current?.IsAuthenticated == true;

    public void GetLinkStatus(Action<bool> linkStatus)
    {
        if (!BackendServices.IsLoggedIn)
        {
            linkStatus(false);
            return;
        }
        BackendServices.Current!.Backend.GetAccountInfo(account => linkStatus(account.GamesServiceLinked == true), _ => linkStatus(false));
    }

    public void Link(Action<bool> linkStatus)
    {
        if (!TryCode(linkStatus, out var backend, out var code)) return;
        backend.LinkGamesService(code, force: false, () =>
        {
            Debug.Log("Linked with the games service");
            GetLinkStatus(linkStatus);
        }, error => FailedToLink(error, linkStatus));
    }

    private void FailedToLink(BackendError error, Action<bool> linkStatus)
    {
        Debug.Log(error.Code.ToString());
        if (error.Code == BackendErrorCode.LinkedToAnotherAccount)
        {
            Debug.Log("Account already linked");
            MenuWithChoice.Prompt(AlreadyLinkedPrompt, () => BringOtherAccountToThisDevice(linkStatus), () => LinkForce(linkStatus),
                BringOtherAccountLabel, ForceLinkLabel);
            return;
        }
        Refused(LinkFailedText, error);
        linkStatus(false);
    }

    /// <summary>Moves the games-service link from the other account to this one.</summary>
    public void LinkForce(Action<bool> linkStatus)
    {
        if (!TryCode(linkStatus, out var backend, out var code)) return;
        backend.LinkGamesService(code, force: true, () =>
        {
            Debug.Log("Successfully linked with the games service");
            GetLinkStatus(linkStatus);
        }, error =>
        {
            Refused(LinkFailedText, error);
            linkStatus(false);
        });
    }

    /// <summary>
    /// Logs in to the account that holds the games-service link and moves this device onto it, then asks for a new
    /// session, so that the device login lands there from now on and the own name shows that account.
    /// </summary>
    public void BringOtherAccountToThisDevice(Action<bool> linkStatus)
    {
        if (!TryCode(linkStatus, out var backend, out var code)) return;
        var device = BackendServices.Current!.Device;
        backend.LoginWithGamesService(code, createAccount: false, result =>
            backend.LinkDevice(device.DeviceId, device.Os, device.Model, force: true, DeviceLinkKind, () =>
            {
                Debug.Log("Success. Linked device to the other account");
                requestConnectionRefresh?.Raise();
                GetLinkStatus(linkStatus);
            }, error =>
            {
                Refused(LinkFailedText, error);
                linkStatus(false);
            }, result.Session),
            error =>
            {
                Refused(LinkFailedText, error);
                linkStatus(false);
            });
    }

    /// <summary>A failed unlink reads the status again: the account may well still be linked.</summary>
    public void UnLink(Action<bool> linkStatus)
    {
        if (BackendServices.Current is not { } services || !services.Backend.IsLoggedIn)
        {
            linkStatus(false);
            return;
        }
        services.Backend.UnlinkGamesService(() =>
        {
            Debug.Log("Successfully unlinked with the games service");
            GetLinkStatus(linkStatus);
        }, error =>
        {
            Refused(UnlinkFailedText, error);
            GetLinkStatus(linkStatus);
        });
    }

    private static bool TryCode(Action<bool> linkStatus, out BackendClient backend, out string code)
    {
        backend = null!;
        code = "";
        if (BackendServices.Current is not { } services || !services.Backend.IsLoggedIn)
        {
            linkStatus(false);
            return false;
        }
        if (GamesServicePlatform.Current?.GetServerAuthCode() is not { Length: > 0 } issued)
        {
            Debug.LogError("the games service gave no server authorisation code");
            NotificationPopup.Show(NoCodeText);
            linkStatus(false);
            return false;
        }
        backend = services.Backend;
        code = issued;
        return true;
    }

    private static void Refused(string what, BackendError error)
    {
        Debug.LogError(error.GenerateErrorReport());
        NotificationPopup.Show(what + error.Message);
    }
}

/// <summary>
/// The link and unlink buttons of the games service: one shows when the account can be linked, the other when it is
/// linked; a pressed button waits for the answer. A plain line says why neither shows.
/// </summary>
public sealed class LinkToAuthenticationServiceMenu : Behaviour
{
    public const string UnavailableText = "No games service is signed in on this device, so there is nothing to link.";
    public const string LinkedText = "This account is linked to the games service.";
    public const string NotLinkedText = "This account is not linked to the games service.";

    public Button? linkButton;
    public Button? unlinkButton;
    public Text? statusText;

    private LinkToPlatformProvider? _linkProvider;
    private bool _answered;

    protected override void Awake() => _linkProvider = GetComponent<GamesServiceLinkProvider>();

    protected override void Start()
    {
        if (_linkProvider is null)
        {
            Hide();
            gameObject.SetActive(false);
            return;
        }
        // A status asked for on enable may have answered already; its buttons stay.
        if (!_answered) Hide();
    }

    protected override void OnEnable()
    {
        _answered = false;
        if (_linkProvider != null && _linkProvider.IsAbleToStartLinking())
        {
            if (statusText != null) statusText.text = "";
            _linkProvider.GetLinkStatus(GotIsLinkedStatus);
            return;
        }
        Hide();
        if (statusText != null) statusText.text = UnavailableText;
    }

    public void GotIsLinkedStatus(bool isLinked)
    {
        if (IsDestroyed) return;
        _answered = true;
        if (linkButton != null)
        {
            linkButton.gameObject.SetActive(!isLinked);
            linkButton.interactable = true;
        }
        if (unlinkButton != null)
        {
            unlinkButton.gameObject.SetActive(isLinked);
            unlinkButton.interactable = true;
        }
        if (statusText != null) statusText.text = isLinked ? LinkedText : NotLinkedText;
    }

    public void LinkButton()
    {
        if (_linkProvider is null) return;
        _answered = false;
        _linkProvider.Link(GotIsLinkedStatus);
        // The answer may have come already (a refusal before any request); only a pending one keeps the button off.
        if (!_answered && linkButton != null) linkButton.interactable = false;
    }

    public void UnlinkButton()
    {
        if (_linkProvider is null) return;
        _answered = false;
        _linkProvider.UnLink(GotIsLinkedStatus);
        if (!_answered && unlinkButton != null) unlinkButton.interactable = false;
    }

    private void Hide()
    {
        linkButton?.gameObject.SetActive(false);
        unlinkButton?.gameObject.SetActive(false);
    }
}
