using Vallorin.Engine;

namespace Vallorin.Online;

/// <summary>Names a new account "Guest"; the server adds the tag, and the stored name is what the client keeps.</summary>
public static class UsernameGenerator
{
    public const string GuestName = "Guest";

    public static void SetAccountWithRandomGuestUsername(LoggedInPlayerBackendInfo loggedInPlayerBackendInfo)
    {
        if (!BackendServices.IsLoggedIn) return;
        BackendServices.Current!.Backend.UpdateDisplayName(GuestName,
            name => ResultCallback(loggedInPlayerBackendInfo, name),
            error => Debug.LogError(error.GenerateErrorReport()));
    }

    public static void ResultCallback(LoggedInPlayerBackendInfo loggedInPlayerBackendInfo, string storedName)
    {
        loggedInPlayerBackendInfo.displayName.Value = storedName;
        Debug.Log("Successfully set username to " + storedName + " on signup");
    }
}
