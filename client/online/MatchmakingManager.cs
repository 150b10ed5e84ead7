using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Match;
using Vallorin.Menu;
using Vallorin.Services;

namespace Vallorin.Online;

/// <summary>
/// Turns a queue request into a matchmaking ticket at the backend, and a leave request into cancelling the player's
/// tickets. Once a ticket exists a <see cref="MatchMakingStatusUpdater"/> that survives scene changes follows it.
/// A leave asked while the ticket is still being created cancels at once and again when the ticket's id arrives, so
/// that a ticket the server made after the first cancel does not go on waiting.
/// </summary>
public sealed class MatchmakingManager : Behaviour
{
    public const string NotConnectedText = "Unable to join Match Making. You are currently not connected.";
    public const string UpdaterObjectName = "MatchMakingUpdater";
    public const int Skill = 1200;
    public const int GiveUpAfterSeconds = 120;

    public RealtimeConnectionSource? realtimeConnection;
    public VoidEventChannel? onRequestLeaveMatchmaking;
    public MatchMakingData? matchMakingData;
    public ConnectionStatusData? connectionStatusData;
    public LoggedInPlayerBackendInfo? loggedInPlayerBackendInfo;
    public GameStartEventChannel? gameStartEventChannel;
    public MatchMakingQueueEventChannel? onStartMatchMakingRequested;

    /// <summary>The room manager that joins a found match's room; handed to each poller.</summary>
    public IMatchRoomJoiner? roomJoiner;

    public MatchMakingQueue? currentMatchMakingQueue;
    private bool _isCreatingMatchmakingTicket;
    private bool _leaveWhileCreating;
    private Action<MatchMakingQueue>? _onStart;
    private Action? _onLeave;

    public bool IsCreatingMatchmakingTicket => _isCreatingMatchmakingTicket;

    protected override void Start()
    {
        _onStart = OnStartMatchmakingRequested;
        _onLeave = OnRequestLeaveMatchmaking;
        onStartMatchMakingRequested?.Register(_onStart);
        onRequestLeaveMatchmaking?.Register(_onLeave);
    }

    protected override void OnDestroy()
    {
        if (_onStart != null) onStartMatchMakingRequested?.UnRegister(_onStart);
        if (_onLeave != null) onRequestLeaveMatchmaking?.UnRegister(_onLeave);
    }

    public void OnStartMatchmakingRequested(MatchMakingQueue? queue)
    {
        if (connectionStatusData is not { isConnectedToRealtime: true })
        {
            NotificationPopup.Show(NotConnectedText);
            return;
        }
        if (matchMakingData is null || matchMakingData.IsInMatchMaking() || _isCreatingMatchmakingTicket || queue is null) return;
        if (BackendServices.Current is not { } services) return;
        currentMatchMakingQueue = queue;
        services.Tracker.Track("matchmaking_start");
        _isCreatingMatchmakingTicket = true;
        _leaveWhileCreating = false;
        var playerId = loggedInPlayerBackendInfo?.id.Value ?? "";
        // A copy of the session's entity key: the record keeps it only as text.
        var entity = services.Backend.Session?.Entity ?? new EntityKey("", "player");
        var attributes = new MatchmakingTicketAttributes(Skill, playerId, Application.version, realtimeConnection?.Client?.CloudRegion ?? "");
        var engine = Engine.Engine.Current;
        services.Backend.CreateMatchmakingTicket(entity, attributes, GiveUpAfterSeconds, queue.BackendQueueName,
            id => { using (engine.MakeCurrent()) OnMatchmakingTicketCreated(id); },
            error => { using (engine.MakeCurrent()) OnMatchmakingError(error); });
    }

    private void OnMatchmakingTicketCreated(string ticketId)
    {
        _isCreatingMatchmakingTicket = false;
        Debug.Log("Matchmaking ticket created: " + ticketId);
        if (_leaveWhileCreating)
        {
            // The player left before the id came: this ticket is not followed, and its queue is cancelled again in
            // case the first cancel reached the server before the ticket did.
            _leaveWhileCreating = false;
            LeaveAllMatchmakingTickets();
            return;
        }
        if (matchMakingData is null) return;
        matchMakingData.CurrentMatchMakingTicket = ticketId;
        var holder = new GameObject(UpdaterObjectName);
        DontDestroyOnLoad(holder);
        holder.SetActive(false);
        var updater = holder.AddComponent<MatchMakingStatusUpdater>();
        updater.matchMakingData = matchMakingData;
        updater.gameStartEventChannel = gameStartEventChannel;
        updater.currentQueue = currentMatchMakingQueue;
        updater.roomJoiner = roomJoiner;
        holder.SetActive(true);
    }

    public void OnRequestLeaveMatchmaking()
    {
        BackendServices.Current?.Tracker.Track("matchmaking_cancel");
        if (_isCreatingMatchmakingTicket) _leaveWhileCreating = true;
        LeaveAllMatchmakingTickets();
    }

    private void LeaveAllMatchmakingTickets()
    {
        if (currentMatchMakingQueue is null || BackendServices.Current is not { } services) return;
        var engine = Engine.Engine.Current;
        services.Backend.CancelAllMatchmakingTickets(currentMatchMakingQueue.BackendQueueName,
            () =>
            {
                using (engine.MakeCurrent())
                {
                    if (matchMakingData != null) matchMakingData.CurrentMatchMakingTicket = "";
                }
            },
            error => { using (engine.MakeCurrent()) OnMatchmakingError(error); });
    }

    private void OnMatchmakingError(BackendError error)
    {
        _isCreatingMatchmakingTicket = false;
        _leaveWhileCreating = false;
        if (error.Code == BackendErrorCode.TooManyTickets) LeaveAllMatchmakingTickets();
        NotificationPopup.Show(error.Message);
    }
}
