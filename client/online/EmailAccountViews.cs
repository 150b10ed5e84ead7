using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Menu;

namespace Vallorin.Online;

/// <summary>
/// Adds an e-mail address and a password to the current account. The account's user name is made here at random; none
/// of the three is logged.
/// </summary>
public sealed class AddUsernamePasswordBackendView : Behaviour
{
    public const string NotConnectedText = "Unable to contact server. Please make sure you are connected to the internet.";
    public const string AddedText = "Email and Password Added!";
    public const int UsernameLength = 19;

    public InputField? emailField;
    public InputField? passwordField;
    public readonly ActionList closeEvent = new();
    public GameObject? alreadyHasAccount;
    public GameObject? doesNotHaveAccount;
    public EmailLoginOption? emailLoginOption;

    protected override void OnEnable()
    {
        alreadyHasAccount?.SetActive(false);
        doesNotHaveAccount?.SetActive(false);
        emailLoginOption?.IsLinked(linked =>
        {
            if (IsDestroyed) return;
            (linked ? alreadyHasAccount : doesNotHaveAccount)?.SetActive(true);
        });
    }

    public void CreateAccount()
    {
        if (!BackendServices.IsLoggedIn)
        {
            NotificationPopup.Show(NotConnectedText);
            return;
        }
        var email = (emailField?.text ?? "").Trim();
        var password = (passwordField?.text ?? "").Trim();
        BackendServices.Current!.Backend.AddCredentials(NewUsername(), email, password, () =>
        {
            NotificationPopup.Show(AddedText);
            closeEvent.Invoke();
        }, error => NotificationPopup.Show(error.Message));
    }

    /// <summary>The first 19 of a new GUID's 32 lowercase hexadecimal digits.</summary>
    public static string NewUsername() => Guid.NewGuid().ToString("N")[..UsernameLength];
}

/// <summary>Asks for an account-recovery request for the typed address. The server records it and sends no mail.</summary>
public sealed class ResetPasswordView : Behaviour
{
    public const string SentText = "Password recovery email sent";

    public InputField? emailField;
    public readonly ActionList closeEvent = new();

    /// <summary>The address goes as typed, untrimmed; a failure reaches only the log.</summary>
    public void Reset()
    {
        if (!BackendServices.IsLoggedIn)
        {
            Debug.LogError("the recovery request needs a backend session");
            return;
        }
        BackendServices.Current!.Backend.SendRecoveryEmail(emailField?.text ?? "", BackendServices.TitleId, () =>
        {
            NotificationPopup.Show(SentText);
            closeEvent.Invoke();
        }, error => Debug.LogError(error.GenerateErrorReport()));
    }
}

/// <summary>
/// Logs in with an e-mail address and a password, then moves this device onto that account, so that every later
/// device login lands there; then asks the login for a new session. The client neither logs nor keeps the address
/// or the password.
/// </summary>
public sealed class LoginWithBackendView : Behaviour
{
    public const string DeviceLinkKind = "desktop";

    public InputField? emailField;
    public InputField? passwordField;
    public readonly ActionList closeEvent = new();
    public VoidEventChannel? requestConnectionRefresh;

    public void Login()
    {
        var services = BackendServices.Current;
        if (services is null) return;
        services.Backend.LoginWithEmail(emailField?.text ?? "", passwordField?.text ?? "", result =>
        {
            var device = services.Device;
            services.Backend.LinkDevice(device.DeviceId, device.Os, device.Model, force: true, DeviceLinkKind,
                End, error => Debug.LogError(error.GenerateErrorReport()), result.Session);
        }, error => NotificationPopup.Show(error.Message));
    }

    public void End()
    {
        requestConnectionRefresh?.Raise();
        closeEvent.Invoke();
    }
}
