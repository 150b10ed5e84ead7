using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Routines;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Menu;
using Vallorin.Online;
using Vallorin.Presentation;
using Vallorin.Services.Realtime;
using Vallorin.Simulation;

namespace Vallorin.Match;

/// <summary>The request of a room the service names, or of a named room to join or create.</summary>
public sealed class CreateOrJoinRoomParameters
{
    public string? roomName;
    public RoomOptions roomOptions = new();
}

public sealed class JoinOrCreateRoomEventChannel : AbstractEventChannel<CreateOrJoinRoomParameters>;

/// <summary>
/// Online matches in realtime rooms. It sends the starter's room requests (create, or join or create by name), joins
/// rooms by name for friends and spectators, keeps the room flags in step, and runs the start protocol: the master
/// sends the start event, and on handling it writes the start properties (sides, seed, ranked flag, game type); every
/// member, on the event or by a poll of the room each second, ends in <see cref="StartSimGame(AssetRefBattleMap, AssetRefGameTypeSpec, PlayerSides, int, bool, AssetRefLevelSpec, string)"/>.
/// <list type="bullet">
/// <item>Only the master writes room properties, and the start event counts only from the current master.</item>
/// <item>"SIDES" is at most six distinct ids; anything else counts as missing.</item>
/// <item>"V" is compared with this version on every start path, and a start event that fails to send is sent again each second.</item>
/// </list>
/// The runner starts once the room's relay has told this member its place; a transport listens from the join on, so the
/// relay's history of a match under way is kept for the session to catch up from.
/// </summary>
public sealed class RealtimeGameRoomManager : Behaviour, IRealtimeCallbacks
{
    public CurrentGameStartParameters? multiplayerGameStartParameters;
    public GameLoadingData? gameLoadingData;
    public ConnectionStatusData? connectionStatusData;
    public LoggedInPlayerBackendInfo? backendInfo;
    public RuntimeConfigData? localGameConfigData;
    public JoinOrCreateRoomEventChannel? joinOrCreateRoomEventChannel;
    public StringEventChannel? OnJoinRoomRequested;
    public JoinOrCreateRoomEventChannel? joinNamedRoomParametersEventChannel;
    public StringEventChannel? OnUserJoinedRoom;
    public StringEventChannel? OnUserLeftRoom;
    public RealtimeManagerData? realtimeManagerData;
    public RuntimeConfigEventChannel? onStartMatchWithRuntimeConfig;
    public GameStartEventChannel? onGameCreatedByMasterClient;
    public EventTracker? eventTracker;

    /// <summary>Seconds between two steps of the join poll and two sends of a start event that did not go.</summary>
    public float pollInterval = 1f;

    private string? _lastRoomJoinRequestId;
    private Action<CreateOrJoinRoomParameters>? _create;
    private Action<CreateOrJoinRoomParameters>? _joinNamed;
    private Action<string>? _joinByName;
    private RealtimeTransport? _transport;
    private PendingStart? _pending;
    private MatchRunner? _runner;
    private MatchRoom? _matchRoom;

    /// <summary>The current realtime client.</summary>
    public RealtimeClient? Client => realtimeManagerData?.Client;

    /// <summary>The runner of this room's match, once started.</summary>
    public MatchRunner? Runner => _runner is { IsRunning: true } ? _runner : null;

    /// <summary>The relay connection of the room this client is in; null outside a room.</summary>
    public RealtimeTransport? Transport => _transport;

    /// <summary>The room's match waits for the relay to seat this member.</summary>
    public bool IsStartPending => _pending is not null;

    protected override void Start()
    {
        _create = CreateRoom;
        _joinNamed = JoinOrCreatedRoomWithName;
        _joinByName = JoinSimGame;
        joinOrCreateRoomEventChannel?.Register(_create);
        joinNamedRoomParametersEventChannel?.Register(_joinNamed);
        OnJoinRoomRequested?.Register(_joinByName);
    }

    protected override void OnDestroy()
    {
        if (_create != null) joinOrCreateRoomEventChannel?.UnRegister(_create);
        if (_joinNamed != null) joinNamedRoomParametersEventChannel?.UnRegister(_joinNamed);
        if (_joinByName != null) OnJoinRoomRequested?.UnRegister(_joinByName);
    }

    protected override void Update()
    {
        if (_pending is { } pending && _transport is { IsRelayStarted: true } transport)
        {
            _pending = null;
            _runner = StartSimGame(pending.Map, pending.GameType, pending.Sides, pending.Seed, pending.IsRanked, pending.Level, pending.RoomName,
                transport.PlayerCount, transport);
        }
        if (Runner is { } runner && _transport is { } relay) KeepUpWithRelay(runner, relay);
        else if (_runner is not null && !_runner.IsRunning) EndMatch();
    }

    // Requests.

    /// <summary>A room the service names.</summary>
    public void CreateRoom(CreateOrJoinRoomParameters p)
    {
        ArgumentNullException.ThrowIfNull(p);
        if (Client?.OpCreateRoom(p.roomName ?? "", p.roomOptions) == true) return;
        FailedToSend("Failed to join room");
    }

    /// <summary>The named room, made when nobody has made it yet: two matched players asking for one name meet in it.</summary>
    public void JoinOrCreatedRoomWithName(CreateOrJoinRoomParameters p)
    {
        ArgumentNullException.ThrowIfNull(p);
        if (Client?.OpJoinOrCreateRoom(p.roomName ?? "", p.roomOptions) == true) return;
        FailedToSend("Failed to join matchmaking room");
    }

    /// <summary>Joins an existing room by name, for a friend, a party or a spectator.</summary>
    public void JoinSimGame(string roomName)
    {
        if (roomName == _lastRoomJoinRequestId)
        {
            Debug.Log("Already requested to join this room");
            return;
        }
        if (Client is not { } client || client.InRoom) return;
        eventTracker?.Track("game_start_join_room");
        Debug.Log("Joining room");
        _lastRoomJoinRequestId = roomName;
        gameLoadingData?.Reset();
        SetLoading(loading: true, inGame: true);
        RealtimeManager.RaiseStatus("Join room");
        if (client.OpJoinRoom(roomName)) return;
        FailedToSend("Failed to join room");
        _lastRoomJoinRequestId = null;
        SetLoading(loading: false, inGame: false);
    }

    /// <summary>
    /// The matchmaking's hand-over: joins or creates the match's room, named by the match id, and once every player of
    /// both sides is in, the master starts the match with exactly these sides. The queue "ranked" makes a ranked match
    /// and "coop" a co-op one; a map or game type already set on the current request (a drawn map) is the room's, else
    /// the template's map and the standard game type.
    /// </summary>
    public bool JoinMatchRoom(string roomName, string[] leftIds, string[] rightIds, string queueName)
    {
        ArgumentException.ThrowIfNullOrEmpty(roomName);
        ArgumentNullException.ThrowIfNull(leftIds);
        ArgumentNullException.ThrowIfNull(rightIds);
        var sides = new PlayerSides { LeftSide = [.. leftIds], RightSide = [.. rightIds] };
        if (RoomStart.ParseSides(RoomStart.SidesText(sides)) is null)
        {
            Debug.LogError($"The match {roomName} of {queueName} has sides no room can seat.");
            return false;
        }
        Debug.Log($"Join the match room {roomName} of {queueName}");
        // Listed in the order the sides alternate, so that the room's "P" reads as the request's players.
        var players = leftIds.Zip(rightIds).SelectMany(p => new[] { p.First, p.Second }).Concat(leftIds.Skip(rightIds.Length)).Concat(rightIds.Skip(leftIds.Length));
        return JoinRoomForMatch(new MatchRoom(roomName, sides, leftIds.Length + rightIds.Length), [.. players], queueName == "ranked", queueName == "coop");
    }

    /// <summary>
    /// Joins or creates the room <paramref name="roomName"/>; once <paramref name="players"/> members are in, its master
    /// starts the match with the first of them in join order, alternating sides; anyone joining later watches.
    /// </summary>
    public bool JoinNamedRoom(string roomName, int players)
    {
        ArgumentException.ThrowIfNullOrEmpty(roomName);
        ArgumentOutOfRangeException.ThrowIfLessThan(players, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(players, RoomStart.MaxSideIds);
        return JoinRoomForMatch(new MatchRoom(roomName, null, players), [], ranked: false, coop: false);
    }

    private bool JoinRoomForMatch(MatchRoom match, List<string> players, bool ranked, bool coop)
    {
        if (Client is not { IsConnectedAndReady: true, InRoom: false } client) return false;
        _matchRoom = match;
        var current = multiplayerGameStartParameters?.gameStartParameters;
        var request = new GameStarter.GameStartParameters
        {
            roomName = match.RoomName,
            players = players,
            isRanked = ranked,
            isCoop = coop,
            mapGuid = current?.mapGuid ?? 0,
            gameTypeSpecRef = current?.gameTypeSpecRef is { Id.Value: not 0 } chosen ? chosen : DefaultGameType(),
        };
        if (multiplayerGameStartParameters is not null) multiplayerGameStartParameters.gameStartParameters = request;
        var options = RoomStart.Options(request, request.mapGuid != 0 ? request.mapGuid : DefaultMap(), backendInfo?.displayName.Value ?? "", Application.version);
        gameLoadingData?.Reset();
        SetLoading(loading: true, inGame: true);
        if (client.OpJoinOrCreateRoom(match.RoomName, options)) return true;
        FailedToSend("Failed to join matchmaking room");
        return false;
    }

    /// <summary>The standard game type of the content, else its first that is no battle simulator.</summary>
    private AssetRefGameTypeSpec DefaultGameType()
    {
        var types = localGameConfigData?.Content?.Assets.OfType<GameTypeSpec>().ToList() ?? [];
        var chosen = types.Find(t => t.Path == "gametypes/standard") ?? types.Find(t => !t.IsBattleSimulator);
        return chosen is null ? default : new AssetRefGameTypeSpec(chosen.Guid);
    }

    private long DefaultMap()
    {
        if (localGameConfigData?.RuntimeConfig.Map is { IsValid: true } map) return map.Id.Value;
        return localGameConfigData?.Content?.Assets.OfType<BattleMap>().FirstOrDefault()?.Guid.Value ?? 0;
    }

    private void FailedToSend(string status)
    {
        Client?.Disconnect();
        Debug.LogError("Failed to send join random operation");
        RealtimeManager.RaiseStatus(status);
    }

    // Room callbacks.

    void IRealtimeCallbacks.OnJoinedRoom(RealtimeRoom room)
    {
        _lastRoomJoinRequestId = null;
        RealtimeManager.RaiseStatus("Join room success");
        if (gameLoadingData is { } loading)
        {
            loading.IsInGame.Value = true;
            loading.OnGameLoadingChanged.Raise();
        }
        // A match under way keeps its transport: the rejoined client is the same one, and the relay's history follows.
        if (Runner is null && _pending is null)
        {
            _transport?.Dispose();
            _transport = Client is { } client ? new RealtimeTransport(client) : null;
            if (Client is { InRoom: true, IsMasterClient: true } && room.IsOpen) StartCoroutine(StartSimMatchWhenReady());
            else StartCoroutine(JoinIntoSimMatchWhenReady());
        }
        if (connectionStatusData is { } data) data.isInRealtimeGameRoom = true;
        connectionStatusData?.onConnectionStatusChanged.Raise();
    }

    void IRealtimeCallbacks.OnJoinRoomFailed(int code, string message)
    {
        SetLoading(loading: false, inGame: false);
        NotificationPopup.Show("Failed to join room: " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + " - " + message);
        RoomFlag(false);
    }

    void IRealtimeCallbacks.OnLeftRoom()
    {
        RealtimeManager.RaiseStatus("Left room");
        RoomFlag(false);
    }

    void IRealtimeCallbacks.OnDisconnected(string cause) => RoomFlag(false);

    void IRealtimeCallbacks.OnPlayerEnteredRoom(RealtimePlayer player) =>
        OnUserJoinedRoom?.Raise(BackendExtensions.BackendDisplayNameSimplePresenter(player.NickName) + " has joined the game");

    void IRealtimeCallbacks.OnPlayerLeftRoom(RealtimePlayer player) =>
        OnUserLeftRoom?.Raise(BackendExtensions.BackendDisplayNameSimplePresenter(player.NickName) + " has left the game");

    void IRealtimeCallbacks.OnEvent(byte code, int sender, byte[] content)
    {
        if (code != RealtimeProtocol.StartEventCode) return;
        // Only the current master starts a match; the server refuses anyone else's, and so does every member.
        if (Client?.CurrentRoom is not { } room || sender != room.MasterClientId)
        {
            Debug.LogWarning($"A start event from actor {sender}, who is not the master, was ignored.");
            return;
        }
        StartGameFromEvent();
    }

    private void RoomFlag(bool inRoom)
    {
        if (connectionStatusData is { } data) data.isInRealtimeGameRoom = inRoom;
        connectionStatusData?.onConnectionStatusChanged.Raise();
    }

    private void SetLoading(bool loading, bool inGame)
    {
        if (gameLoadingData is not { } data) return;
        data.IsLoadingMatch.Value = loading;
        data.IsInGame.Value = inGame;
        data.OnGameLoadingChanged.Raise();
    }

    // The start protocol.

    /// <summary>The master's start routine: for a matchmade room it waits for every player; then the start event, sent again each second until it goes.</summary>
    public System.Collections.IEnumerator StartSimMatchWhenReady()
    {
        while (Client is { InRoom: true } client && Runner is null && _pending is null)
        {
            if (client.CurrentRoom is { } room && RoomStart.IsGameStarted(room.CustomProperties))
            {
                // Started under an earlier master: this member starts from the room.
                JoinGameOnceStarted();
                yield break;
            }
            if (AllMatchPlayersIn(client) && TriggerMatchStart()) yield break;
            yield return new WaitForSecondsRealtime(pollInterval);
        }
    }

    private bool AllMatchPlayersIn(RealtimeClient client)
    {
        if (_matchRoom is not { } match || client.CurrentRoom is not { } room || room.Name != match.RoomName) return true;
        if (match.Sides is null) return room.Players.Count >= match.Players;
        var present = room.Players.Values.Select(p => p.UserId).ToHashSet(StringComparer.Ordinal);
        return match.Sides.LeftSide.Concat(match.Sides.RightSide).All(present.Contains);
    }

    /// <summary>The sides the master starts with: the matchmaking's, the first members of a named room, or the request's players.</summary>
    private PlayerSides SidesToStart(RealtimeRoom room, GameStarter.GameStartParameters request)
    {
        if (_matchRoom is { } match && match.RoomName == room.Name)
        {
            if (match.Sides is { } fixedSides) return fixedSides;
            var members = room.Players.Values.OrderBy(p => p.ActorNumber).Take(match.Players).Select(p => p.UserId).ToList();
            return RoomStart.AssignPlayersToSides(members, null, isCoop: false);
        }
        return RoomStart.AssignPlayersToSides(request.players, backendInfo?.id.Value, request.isCoop);
    }

    /// <summary>Sends the start event; false when it did not go, so the routine sends it again.</summary>
    public bool TriggerMatchStart()
    {
        if (Client?.OpRaiseEvent(RealtimeProtocol.StartEventCode) == true)
        {
            if (multiplayerGameStartParameters is { } request) onGameCreatedByMasterClient?.Raise(request.gameStartParameters);
            return true;
        }
        Debug.LogError("Failed to send start game event");
        return false;
    }

    /// <summary>The reaction to the start event, on every member (the master too).</summary>
    public void StartGameFromEvent()
    {
        if (Client?.CurrentRoom is not { } room || Runner is not null || _pending is not null) return;
        if (RoomStart.IsGameStarted(room.CustomProperties))
        {
            Debug.Log("Game already started");
            return;
        }
        if (RoomStart.ReadMapAndLevel(room.CustomProperties) is not { } place)
        {
            NotificationPopup.Show("Failed to read the map guid during start");
            Client.Disconnect();
            return;
        }
        if (!VersionMatches(room)) return;
        if (Client.IsMasterClient)
        {
            var request = multiplayerGameStartParameters?.gameStartParameters ?? new GameStarter.GameStartParameters();
            var sides = SidesToStart(room, request);
            var seed = EngineRandom.Range(0, 100);
            var gameType = request.gameTypeSpecRef.Id.Value != 0 ? request.gameTypeSpecRef.Id.Value
                : room.CustomProperties.TryGetValue(RoomStart.GameType, out var written) ? written.Number : 0;
            Client.OpSetRoomProperties(RoomStart.StartProperties(sides, seed, request.isRanked, gameType));
            Debug.Log("Set sides: " + RoomStart.SidesText(sides));
            Debug.Log("Set custom properties");
            Debug.Log("Start game as master client from event");
            StartSimGame(new AssetRefBattleMap(new AssetGuid(place.Map)), new AssetRefGameTypeSpec(new AssetGuid(gameType)), sides, seed,
                request.isRanked, new AssetRefLevelSpec(new AssetGuid(place.Level)), room.Name);
            return;
        }
        Debug.Log("Start game as slave client from event");
        var props = room.CustomProperties;
        if (!props.ContainsKey(RoomStart.Sides) || !props.ContainsKey(RoomStart.GameType) || !props.ContainsKey(RoomStart.Seed) || !props.ContainsKey(RoomStart.StartRanked)
            || RoomStart.ReadStart(props, out _) is not { } values)
        {
            Debug.LogError("Don't start as we don't have some of the needed info");
            return;
        }
        Debug.Log("Retrieved sides: " + RoomStart.SidesText(values.Sides));
        Start(values, room.Name);
    }

    /// <summary>The join poll of the other members: a step at once and then one each second, until it starts this member or the room is left.</summary>
    public System.Collections.IEnumerator JoinIntoSimMatchWhenReady()
    {
        while (Client is { InRoom: true } && !JoinGameOnceStarted())
        {
            yield return new WaitForSecondsRealtime(pollInterval);
        }
    }

    /// <summary>One step of the join poll; true ends it.</summary>
    public bool JoinGameOnceStarted()
    {
        if (Runner is not null || _pending is not null) return true;
        if (Client?.CurrentRoom is not { } room) return true;
        if (RoomStart.ReadStart(room.CustomProperties, out _) is not { } values) return false;
        if (!VersionMatches(room)) return false;
        Debug.Log("Game already running");
        Debug.Log("Retrieved sides: " + RoomStart.SidesText(values.Sides));
        Debug.Log("Start game from the join poll");
        Start(values, room.Name);
        return true;
    }

    /// <summary>Compares the room's "V" with this version; on a difference, the toast, and the member leaves the room.</summary>
    private bool VersionMatches(RealtimeRoom room)
    {
        var version = room.CustomProperties.TryGetValue(RoomStart.Version, out var v) && v.Type == PropertyType.String ? v.Text! : "";
        Debug.Log("Version check: " + version);
        if (version == Application.version) return true;
        Debug.Log("Incorrect version");
        NotificationPopup.Show(RoomStart.VersionError(version, Application.version));
        Client?.OpLeaveRoom();
        if (gameLoadingData is { } data)
        {
            data.IsInGame.Value = false;
            data.OnGameLoadingChanged.Raise();
        }
        return false;
    }

    private void Start(StartValues values, string roomName) =>
        StartSimGame(new AssetRefBattleMap(new AssetGuid(values.Map)), new AssetRefGameTypeSpec(new AssetGuid(values.GameType)), values.Sides, values.Seed,
            values.IsRanked, new AssetRefLevelSpec(new AssetGuid(values.Level)), roomName);

    /// <summary>The online runner start with the room's values: it happens as soon as the room's relay has seated this member.</summary>
    public void StartSimGame(AssetRefBattleMap map, AssetRefGameTypeSpec gameType, PlayerSides sides, int seed, bool isRanked, AssetRefLevelSpec level, string roomName)
    {
        ArgumentNullException.ThrowIfNull(sides);
        _pending = new PendingStart(map, gameType, sides, seed, isRanked, level, roomName);
        Update();
    }

    /// <summary>Whether the logged-in player plays on either side of <paramref name="sides"/>.</summary>
    public static bool IsPlayerInPlayerSides(PlayerSides sides, LoggedInPlayerBackendInfo? info)
    {
        ArgumentNullException.ThrowIfNull(sides);
        var id = info?.id.Value;
        return id is not null && (Array.IndexOf(sides.LeftSide, id) >= 0 || Array.IndexOf(sides.RightSide, id) >= 0);
    }

    /// <summary>
    /// Builds the room's configuration and starts the runner on <paramref name="transport"/>: multiplayer when the
    /// player is on a side, spectating otherwise, with a new client id per start, recording input and checksums,
    /// on the session's own clock.
    /// </summary>
    public MatchRunner StartSimGame(AssetRefBattleMap map, AssetRefGameTypeSpec gameType, PlayerSides sides, int seed, bool isRanked,
        AssetRefLevelSpec level, string roomName, int maxPlayers, IDeterministicTransport transport)
    {
        ArgumentNullException.ThrowIfNull(transport);
        var data = localGameConfigData ?? throw new InvalidOperationException("The room manager has no template configuration.");
        var config = data.BuildConfig(gameType, sides, seed, Application.version, isRanked, map, level, roomName);
        Debug.Log("Game type GUID: " + gameType);
        // The relay seats whom the sides name; a player it could not seat watches.
        var mode = IsPlayerInPlayerSides(sides, backendInfo) && transport.LocalPlayers.Count > 0 ? DeterministicGameMode.Multiplayer : DeterministicGameMode.Spectating;
        Debug.Log("Map GUID: " + map.Id.Value);
        onStartMatchWithRuntimeConfig?.Raise(config);
        return MatchRunner.Start(new SimulationGameDefinition(), new SessionStartParameters
        {
            ClientId = Guid.NewGuid().ToString(),
            RuntimeConfig = RuntimeConfig.ToByteArray(config),
            SessionConfig = data.SessionConfig,
            Mode = mode,
            PlayerCount = maxPlayers,
            LocalPlayerCount = 1,
            Recording = RecordingFlags.Input | RecordingFlags.Checksums,
            Transport = transport,
            TimeSource = SessionTimeSource.RealTime,
            AssetServices = new AssetServices(data.Content ?? AssetCatalog.Empty),
            EventDelivery = EventFlags.Client,
            // Views subscribe with themselves as owner; their subscriptions end when they are destroyed.
            Events = ViewEventDispatcher.Create(),
        });
    }

    /// <summary>
    /// Brings the session's clock up to the relay when it has fallen behind what the relay confirmed: a member who starts
    /// late or comes back after a cut would otherwise poll ticks the relay has already given up on, and none of its input
    /// would count. While this member keeps up the relay confirms no tick it has not sent, so nothing moves its clock:
    /// the relay confirms as fast as its players send, and a lead over it would only run the match ahead of real time.
    /// </summary>
    public static void KeepUpWithRelay(MatchRunner runner, RealtimeTransport transport)
    {
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(transport);
        var session = runner.Session;
        if (session.Mode != DeterministicGameMode.Multiplayer || !transport.IsRelayStarted) return;
        var fps = session.Config.UpdateFPS;
        var behind = transport.LastConfirmedTick - session.PredictedTick;
        if (behind <= 0) return;
        // A tenth of a second beyond the way there, so that the first record sent is not late again on a slow network.
        var lead = fps / 10 + session.Config.InputDelay + (int)Math.Ceiling(transport.RoundTripTimeMs / 2000 * fps);
        session.ShiftTime((double)(behind + lead) / fps);
    }

    /// <summary>The match's runner has ended: the room is left.</summary>
    private void EndMatch()
    {
        _runner = null;
        _transport = null;
        _matchRoom = null;
    }

    private sealed record PendingStart(AssetRefBattleMap Map, AssetRefGameTypeSpec GameType, PlayerSides Sides, int Seed, bool IsRanked, AssetRefLevelSpec Level, string RoomName);

    /// <summary>A room asked for by name: the sides it is to start with (null: its first members), and how many players it waits for.</summary>
    private sealed record MatchRoom(string RoomName, PlayerSides? Sides, int Players);
}
