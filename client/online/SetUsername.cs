/*
 * Changes the logged-in player's display name through two chained backend calls. The button first
 * fetches the rename counter, and only if that allows it is the typed name sent. The name the
 * server returns goes into the player record, and then a channel is raised. A failed rename shows
 * its message in the output label, which is hidden again on every enable, while a failed counter
 * read is only logged.
 */
using System.Globalization;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Menu;
using Vallorin.Services;

namespace Vallorin.Online;

/// <summary>
/// The rename view. The server keeps the count of renames left ("usernameChangesRemaining", absent = 1) and lowers
/// it itself; the client reads it only to say at once that none remain.
/// </summary>
public sealed class SetUsername : Behaviour
{
    public const string RenameCounterKey = "usernameChangesRemaining";
    public const string NotLoggedInText = "Currently not logged in. Please check your internet connection.";
    public const string NoChangesText = "No username changes remaining";

    public Text? outputText;
    public InputField? newUsernameText;
    public LoggedInPlayerBackendInfo? loggedInPlayerBackendInfo;
    public VoidEventChannel? refreshAllConnectionsAndData;

    protected override void OnEnable()
    {
        outputText?.gameObject.SetActive(false);
        // Prefills the field with the current name without raising its change event; a null name
        // gives an empty field.
        newUsernameText?.SetTextWithoutNotify(BackendExtensions.BackendDisplayNameSimplePresenter(loggedInPlayerBackendInfo?.displayName.Value) ?? "");
    }

    public void SetUsernameButton()
    {
        if (!BackendServices.IsLoggedIn)
        {
            NotificationPopup.Show(NotLoggedInText);
            return;
        }
        BackendServices.Current!.Backend.GetUserData([RenameCounterKey], data =>
        {
            if (IsDestroyed) return;
            // An absent key gives 1 and goes on; "0", "-2" or "abc" stops here.
            if (ChangesLeft(data) <= 0)
            {
                NotificationPopup.Show(NoChangesText);
                return;
            }
            // The field is read when the reply arrives, so edits made since the click are
            // included.
            Rename(newUsernameText?.text ?? "");
        }, error => Debug.LogError(error.GenerateErrorReport()));
    }

    /// <summary>The renames left: 1 when the key is absent; text that is not a whole number counts as none.</summary>
    public static int ChangesLeft(IReadOnlyDictionary<string, UserDataRecord> data) =>
        !data.TryGetValue(RenameCounterKey, out var record) ? 1
        : int.TryParse(record.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var left) ? left
        : 0;

    private void Rename(string name) =>
        BackendServices.Current?.Backend.UpdateDisplayName(name, stored =>
        {
            if (IsDestroyed) return;
            if (outputText != null)
            {
                outputText.text = "Successfully set username to " + stored;
                outputText.gameObject.SetActive(true);
            }
            // Keeps the server's returned name, not the typed one, and sets it before the raise so
            // that listeners find the new name.
            if (loggedInPlayerBackendInfo != null) loggedInPlayerBackendInfo.displayName.Value = stored;
            refreshAllConnectionsAndData?.Raise();
        }, error =>
        {
            Debug.LogError(error.GenerateErrorReport());
            if (IsDestroyed || outputText is null) return;
            outputText.text = error.Message;
            outputText.gameObject.SetActive(true);
        });
}
