using Vallorin.Engine;
using Vallorin.Engine.Routines;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Services;

namespace Vallorin.Online;

/// <summary>
/// The backend session of the client. On start it waits until the server answers, logs this profile's device in
/// (the account is made on first use), reads the account, keeps who is logged in in
/// <see cref="loggedInPlayerBackendInfo"/>, names a new account "Guest", sets the backend flag, fetches the friend
/// list and announces the finished login: <see cref="OnLoginFinished"/>, then <see cref="onBackendConnected"/>. A
/// failed login is logged and counted, and waits for a refresh request. Each login also reads whether the account is
/// an administrator into <see cref="isAdminBoolVariable"/>.
/// </summary>
public sealed class BackendManager : Behaviour
{
    public const string LoginSuccessEvent = "login_success";
    public const string LoginFailEvent = "login_fail";

    /// <summary>Real seconds between two asks while the server does not answer yet.</summary>
    public const float ServerProbeInterval = 1f;

    /// <summary>The client's connection record: this login keeps its backend flag and raises its change channel.</summary>
    public ConnectionStatusData? connectionStatusData;
    public LoggedInPlayerBackendInfo? loggedInPlayerBackendInfo;
    public BackendFriendsSet? backendFriendsSet;
    public VoidEventChannel? OnBackendFriendsListUpdated;
    public VoidEventChannel? OnRefreshFriendsEvent;
    public VoidEventChannel? OnRequestRefreshConnectionEvent;
    public VoidEventChannel? onBackendConnected;

    /// <summary>
    /// True while the logged-in account has the read-only key <see cref="AdminKey"/>, whatever its value; false before
    /// the answer, without a session, and when the read fails. It unlocks local debug conveniences only: the server
    /// trusts it for nothing.
    /// </summary>
    public BoolVariable? isAdminBoolVariable;

    public const string AdminKey = "isAdmin";

    /// <summary>
    /// Once per finished login, after the player record and the flag are set and before <see cref="onBackendConnected"/>.
    /// Static for its listeners, kept per engine so that several clients can run in one process.
    /// </summary>
    public static event Action? OnLoginFinished
    {
        add => Listeners.loginFinished += value;
        remove => Listeners.loginFinished -= value;
    }

    public static event Action? OnFriendUpdateRequested
    {
        add => Listeners.friendUpdateRequested += value;
        remove => Listeners.friendUpdateRequested -= value;
    }

    /// <summary>The listeners of one engine; a listener keeps the one it joined, to leave it again on destroy.</summary>
    internal sealed class StaticListeners
    {
        public Action? loginFinished;
        public Action? friendUpdateRequested;
    }

    internal static StaticListeners Listeners => Engine.Engine.Current.Context.Get<StaticListeners>();

    private readonly BackendLogin _login = new DeviceLogin();
    private StaticListeners? _listeners;
    private bool _serverAnswered;
    private bool _loginWanted;

    // Counts logins, so that the administrator answer of an earlier login cannot land after a later one's.
    private int _adminRead;
    private bool _adminFound;

    /// <summary>Asks every manager alive for a new friend list (after a friend was added or removed).</summary>
    public static void UpdateFriendsListRequest() => Listeners.friendUpdateRequested?.Invoke();

    protected override void Start()
    {
        Debug.Log("Attempting backend login");
        connectionStatusData?.onConnectionStatusChanged.Raise();
        OnRequestRefreshConnectionEvent?.Register(OnRefreshRequested);
        _listeners = Listeners;
        _listeners.friendUpdateRequested += UpdateFriendsList;
        // A session from an earlier load of the services in this run stays: no second login.
        if (connectionStatusData?.isConnectedToBackend == true) return;
        Login();
    }

    protected override void OnDestroy()
    {
        OnRequestRefreshConnectionEvent?.UnRegister(OnRefreshRequested);
        if (_listeners != null) _listeners.friendUpdateRequested -= UpdateFriendsList;
    }

    private void OnRefreshRequested()
    {
        SetConnected(false);
        ClearAdmin();
        Login();
    }

    /// <summary>Logs in now when the server has answered once; else asks it until it does, then logs in.</summary>
    private void Login()
    {
        if (_serverAnswered)
        {
            _login.Login(LoginResult, LoginError);
            return;
        }
        if (_loginWanted) return;
        _loginWanted = true;
        ProbeServer(first: true);
    }

    private void ProbeServer(bool first)
    {
        var services = BackendServices.Current;
        if (services is null)
        {
            Debug.LogError("the online services are not installed: no backend login");
            return;
        }
        services.Services.ProbeServer(answered =>
        {
            if (IsDestroyed) return;
            if (answered)
            {
                _serverAnswered = true;
                _loginWanted = false;
                _login.Login(LoginResult, LoginError);
                return;
            }
            if (first) Debug.LogWarning("The game server does not answer yet; the login waits for it");
            StartCoroutine(ProbeAgain());
        });
    }

    private System.Collections.IEnumerator ProbeAgain()
    {
        yield return new WaitForSecondsRealtime(ServerProbeInterval);
        ProbeServer(first: false);
    }

    private void LoginResult(LoginResult result)
    {
        Debug.Log("Login successful for player with id: " + result.PlayerId);
        BackendServices.Current?.Tracker.Track(LoginSuccessEvent);
        if (loggedInPlayerBackendInfo != null) loggedInPlayerBackendInfo.entityKey = result.Entity.Id + "/" + result.Entity.Type;
        ReadAdmin();
        BackendServices.Current?.Backend.GetAccountInfo(GotUserData, error => Debug.LogError(error.GenerateErrorReport()));
    }

    private void GotUserData(AccountInfo account)
    {
        if (IsDestroyed) return;
        if (loggedInPlayerBackendInfo != null)
        {
            loggedInPlayerBackendInfo.displayName.Value = account.TitleDisplayName;
            loggedInPlayerBackendInfo.id.Value = account.PlayerId;
            if (account.TitleDisplayName != null) Debug.Log(account.TitleDisplayName + " is logged in and ready to go");
            else UsernameGenerator.SetAccountWithRandomGuestUsername(loggedInPlayerBackendInfo);
        }
        SetConnected(true);
        UpdateFriendsList();
        Listeners.loginFinished?.Invoke();
        onBackendConnected?.Raise();
    }

    private void LoginError(BackendError error)
    {
        ClearAdmin();
        Debug.LogError(error.GenerateErrorReport());
        BackendServices.Current?.Tracker.Track(LoginFailEvent);
    }

    /// <summary>Asks the new session whether its account is an administrator; the flag stays false until it answers.</summary>
    private void ReadAdmin()
    {
        ClearAdmin();
        var read = _adminRead;
        if (BackendServices.Current is not { } services) return;
        services.Backend.GetReadOnlyData([AdminKey], data =>
        {
            if (IsDestroyed || read != _adminRead) return;
            if (!data.ContainsKey(AdminKey)) return;
            Debug.Log("Is an admin");
            _adminFound = true;
            if (isAdminBoolVariable != null) isAdminBoolVariable.Value = true;
        }, error =>
        {
            if (IsDestroyed || read != _adminRead) return;
            Debug.LogError(error.GenerateErrorReport());
        });
    }

    /// <summary>Drops the flag and any answer still on its way for the login before.</summary>
    private void ClearAdmin()
    {
        _adminRead++;
        _adminFound = false;
        if (isAdminBoolVariable != null) isAdminBoolVariable.Value = false;
    }

    /// <summary>For a control that turns the debug conveniences back on: only for an account the last login found to be an administrator.</summary>
    public void EnableAdminMode()
    {
        if (_adminFound && isAdminBoolVariable != null) isAdminBoolVariable.Value = true;
    }

    public void DisableAdminMode()
    {
        if (isAdminBoolVariable != null) isAdminBoolVariable.Value = false;
    }

    private void SetConnected(bool connected)
    {
        if (connectionStatusData is null) return;
        connectionStatusData.isConnectedToBackend = connected;
        connectionStatusData.onConnectionStatusChanged.Raise();
    }

    /// <summary>Fetches the friend list into <see cref="backendFriendsSet"/>; nothing without a session.</summary>
    public void UpdateFriendsList()
    {
        if (!BackendServices.IsLoggedIn) return;
        BackendServices.Current!.Backend.GetFriends(friends =>
        {
            Debug.Log("Got friends list: " + friends.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            backendFriendsSet?.Replace(friends);
            OnBackendFriendsListUpdated?.Raise();
            OnRefreshFriendsEvent?.Raise();
        }, error => Debug.LogError(error.GenerateErrorReport()));
    }
}
