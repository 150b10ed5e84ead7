using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Online;

/// <summary>Where a login option is offered. An option shows in the list exactly when <see cref="GamesService"/> is set.</summary>
[Serializable]
public sealed record Platforms(bool GamesService, bool IOS)
{
    public bool IsValid() => GamesService;
}

/// <summary>A further way to secure the account, shown as one card of the login options.</summary>
public abstract class LoginOption : DataAsset
{
    public string title = "";
    public Sprite? icon;
    public Platforms platforms = new(false, false);

    /// <summary>Reports through <paramref name="linkStatus"/> whether the account already has this login; may never report.</summary>
    public abstract void IsLinked(Action<bool> linkStatus);

    public abstract void InitiateLogin();
}

/// <summary>Adding an e-mail address and a password to the account.</summary>
public sealed class EmailLoginOption : LoginOption
{
    public VoidEventChannel? initiateLogin;

    /// <summary>Linked when the account has a user name, which only adding an e-mail and password gives it.</summary>
    public override void IsLinked(Action<bool> linkStatus)
    {
        if (!BackendServices.IsLoggedIn)
        {
            linkStatus(false);
            return;
        }
        BackendServices.Current!.Backend.GetAccountInfo(account =>
        {
            // The user name is a credential, so only whether there is one is logged.
            Debug.Log("Account " + account.PlayerId + (string.IsNullOrEmpty(account.Username) ? " has no user name" : " has a user name"));
            linkStatus(!string.IsNullOrEmpty(account.Username));
        }, error => Debug.LogError(error.GenerateErrorReport()));
    }

    public override void InitiateLogin() => initiateLogin?.Raise();
}

/// <summary>The phone games-service sign-in, which the desktop game does not offer: never linked, and a tap does nothing.</summary>
public sealed class GamesServiceLoginOption : LoginOption
{
    public override void IsLinked(Action<bool> linkStatus) => linkStatus(false);

    public override void InitiateLogin() => Debug.LogError(new NotImplementedException("the games-service sign-in is not available in this build").Message);
}
