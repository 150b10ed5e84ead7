using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Online;

/// <summary>
/// The login's shared data assets, made once per engine: the logged-in player record with its observable id and
/// name, the connection record, and the channels of the account views.
/// </summary>
public sealed class BackendAssets
{
    private BackendAssets()
    {
        playerId = DataAsset.CreateInstance<StringVariable>("LoggedInPlayerId");
        playerDisplayName = DataAsset.CreateInstance<StringVariable>("LoggedInPlayerDisplayName");
        // The record lives for the whole run: neither a scene change nor the end of play clears who is logged in.
        playerId.shouldResetWhenSessionEnds = false;
        playerDisplayName.shouldResetWhenSessionEnds = false;
        loggedInPlayerBackendInfo = DataAsset.CreateInstance<LoggedInPlayerBackendInfo>("LoggedInPlayerBackendInfo");
        loggedInPlayerBackendInfo.id = new StringReference(playerId);
        loggedInPlayerBackendInfo.displayName = new StringReference(playerDisplayName);

        connectionStatusData = DataAsset.CreateInstance<ConnectionStatusData>("ConnectionStatusData");
        onBackendConnected = DataAsset.CreateInstance<VoidEventChannel>("onBackendConnected");
        OnRequestRefreshConnectionEvent = DataAsset.CreateInstance<VoidEventChannel>("OnRequestRefreshConnectionEvent");
        OnBackendFriendsListUpdated = DataAsset.CreateInstance<VoidEventChannel>("OnBackendFriendsListUpdated");
        OnRefreshFriendsEvent = DataAsset.CreateInstance<VoidEventChannel>("OnRefreshFriendsEvent");
        backendFriendsSet = DataAsset.CreateInstance<BackendFriendsSet>("BackendFriendsSet");
        openEmailAccountView = DataAsset.CreateInstance<VoidEventChannel>("openEmailAccountView");
    }

    public StringVariable playerId { get; }
    public StringVariable playerDisplayName { get; }
    public LoggedInPlayerBackendInfo loggedInPlayerBackendInfo { get; }

    /// <summary>
    /// The connection record whose backend flag the login keeps. The game's start hands in the one the match reads
    /// (<see cref="OnlineBootOptions.ConnectionStatus"/>); without one the login keeps this record of its own.
    /// </summary>
    public ConnectionStatusData connectionStatusData { get; set; }

    public VoidEventChannel onBackendConnected { get; }

    /// <summary>Asks the login for a new session: raised by the views that change the account.</summary>
    public VoidEventChannel OnRequestRefreshConnectionEvent { get; }

    public VoidEventChannel OnBackendFriendsListUpdated { get; }
    public VoidEventChannel OnRefreshFriendsEvent { get; }
    public BackendFriendsSet backendFriendsSet { get; }

    /// <summary>Raised by the e-mail login option: opens the e-mail account view.</summary>
    public VoidEventChannel openEmailAccountView { get; }

    /// <summary>The current engine's assets, made on first use.</summary>
    public static BackendAssets Current => Engine.Engine.Current.Context.Get(() => new BackendAssets());
}
