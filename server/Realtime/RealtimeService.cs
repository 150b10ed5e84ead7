/*
 * Runs the multiplayer rooms and relays each match's inputs between their members. A connection
 * must pass a hello, whose token is looked up off the network thread, before any other message is
 * handled. From then on each received message goes through the rate check and Handle, which reads
 * its fields and passes them to one operation on the connection's room. A room gets its relay once
 * the master's start event and readable sides are both there, in either order. A 20 ms timer
 * drives the relays and removes members and rooms whose time-to-live has run out.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Vallorin.Deterministic;
using Vallorin.Server.Matchmaking;
using Vallorin.Server.Security;
using Vallorin.Server.Storage;
using Vallorin.Services.Realtime;

namespace Vallorin.Server.Realtime;

/// <summary>One connection: unauthenticated until its hello's token is found to belong to the user id it gives.</summary>
internal sealed class RealtimeConnection(NetPeer peer)
{
    public NetPeer Peer { get; } = peer;

    /// <summary>
    /// Set when the first readable hello arrives, before its token is checked, so a second hello is
    /// refused even while the first lookup still runs.
    /// </summary>
    public bool HelloSeen { get; set; }

    /// <summary>Set once authenticated; the backend player id.</summary>
    public string? UserId { get; set; }

    /// <summary>
    /// Empty until the token lookup succeeds; Enter copies it to the member, also when a player
    /// returns under a new nickname.
    /// </summary>
    public string Nickname { get; set; } = "";

    /// <summary>
    /// The resolved code rather than the one the client sent. It is half of the room key, so a
    /// connection finds and lists rooms of its own region alone.
    /// </summary>
    public string Region { get; set; } = "";

    /// <summary>
    /// Null outside a room. Taking over a member's place from a second connection also clears it on
    /// the first, so that the first one's later disconnect leaves the place alone.
    /// </summary>
    public Room? Room { get; set; }

    /// <summary>
    /// The member number within Room. It keeps its old value after leaving, so it means something
    /// only together with Room; Drop relies on that when it clears Room first and then looks the
    /// member up.
    /// </summary>
    public int Actor { get; set; }

    /// <summary>
    /// Set on disconnect or refusal, and not reset. The token lookup checks it when it comes back,
    /// because the peer may have gone in the meantime.
    /// </summary>
    public bool Closed { get; set; }
}

/// <summary>
/// The room service and the lockstep relay over LiteNetLib. Network events come straight from LiteNetLib's own threads,
/// so every one of them, and every timer tick and finished token lookup, runs under one lock: the state is touched by
/// one thread at a time, and a message's answer goes out before the next message is read.
/// </summary>
internal sealed class RealtimeService : INetEventListener, IDisposable
{
    /// <summary>Connections one server takes; more are refused before they cost a hello.</summary>
    public const int MaxConnections = 4096;

    /// <summary>The longest a dropped member keeps its place, or an empty room stays.</summary>
    public const int MaxTtlMs = 300_000;

    /// <summary>
    /// Guards the mutable state below. The async token lookup must retake it before it touches a
    /// connection.
    /// </summary>
    private readonly object _gate = new();
    private readonly NetManager _net;
    private readonly IBackendStore _store;
    private readonly ServerOptions _options;
    private readonly ILogger _log;
    /// <summary>
    /// Keyed by LiteNetLib's peer id. An entry goes as soon as the server decides to close, not
    /// when the disconnect event arrives.
    /// </summary>
    private readonly Dictionary<int, RealtimeConnection> _connections = [];
    /// <summary>
    /// Two regions may each have a room of the same name, since the region is part of the key.
    /// </summary>
    private readonly Dictionary<(string Region, string Name), Room> _rooms = [];
    /// <summary>
    /// One writer serves the outgoing messages, so a message has to be finished and sent before the
    /// next Begin, and it may be used only under the gate.
    /// </summary>
    private readonly RealtimeWriter _writer = new();
    private readonly RelayTrafficRules _traffic;
    private readonly Timer _timer;
    private bool _disposed;

    public RealtimeService(IBackendStore store, ServerOptions options, ILogger log)
    {
        _store = store;
        _options = options;
        _log = log;
        // UnsyncedEvents raises the callbacks without a PollEvents loop, on the library's threads.
        // AutoRecycle takes the packet reader back when a callback returns, so nothing may keep a
        // view of its bytes after that.
        _net = new NetManager(this)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = (int)options.RealtimeDisconnectTimeout.TotalMilliseconds,
            UpdateTime = 5,
            ChannelsCount = 1,
        };
        _traffic = new RelayTrafficRules(options.Clock, options.RelayRateLimit);
        // Created idle, so that no tick runs before Start has bound the socket.
        _timer = new Timer(_ => Tick(), null, Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>
    /// The port really bound, which matters when Start was given 0 and the system picked one.
    /// </summary>
    public int Port => _net.LocalPort;

    /// <summary>Ticks whose checksums differed, per room, for the log's readers and the tests.</summary>
    public IReadOnlyList<(string Room, int Tick)> ChecksumMismatches
    {
        get
        {
            lock (_gate)
            {
                // Copied into a new list under the gate, so the caller can walk it while the rooms
                // change. A room that has been closed takes its mismatches with it.
                return [.. _rooms.Values.Where(r => r.Relay is not null).SelectMany(r => r.Relay!.Mismatches.Select(t => (r.Name, t)))];
            }
        }
    }

    public void Start(IPAddress bind, int port)
    {
        if (!_net.Start(bind, IPAddress.IPv6None, port))
        {
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }
        // Ticks every 20 ms. Timer callbacks can overlap when one runs long; the gate makes them
        // take turns.
        _timer.Change(20, 20);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            // Set under the gate, so callbacks, ticks and token lookups that were already waiting
            // see it and return without touching anything.
            _disposed = true;
        }
        // The timer and the network are stopped outside the gate: stopping can wait for library
        // threads, and those may be waiting for the gate.
        _timer.Dispose();
        _net.Stop(sendDisconnectMessages: true);
    }

    /// <summary>
    /// Milliseconds from the configured clock, not the system's, so time-to-lives and relay
    /// deadlines follow a clock that a test moves.
    /// </summary>
    private long NowMs => _options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    // Network events.

    public void OnConnectionRequest(ConnectionRequest request)
    {
        lock (_gate)
        {
            if (_disposed || _connections.Count >= MaxConnections)
            {
                request.Reject();
                return;
            }
            // Accepts the peer only if it sent the protocol's key; otherwise LiteNetLib rejects
            // it. The connection is entered in _connections later, in OnPeerConnected.
            request.AcceptIfKey(RealtimeProtocol.ConnectionKey);
        }
    }

    public void OnPeerConnected(NetPeer peer)
    {
        lock (_gate)
        {
            _connections[peer.Id] = new RealtimeConnection(peer);
        }
    }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        lock (_gate)
        {
            // Finds nothing when the server itself closed the connection, as Close and RefuseHello
            // have already removed it.
            if (!_connections.Remove(peer.Id, out var connection)) return;
            connection.Closed = true;
            if (connection.Room is { } room)
            {
                // A lost connection keeps its place for the player time-to-live, unlike a
                // LeaveRoom message, which gives it up at once.
                Drop(room, connection, keepPlace: true);
            }
        }
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        lock (_gate)
        {
            if (_disposed || !_connections.TryGetValue(peer.Id, out var connection) || connection.Closed) return;
            // Stands in the refusal and the log if the message breaks before its kind could be
            // read.
            var kind = RealtimeMessage.Hello;
            try
            {
                var message = new RealtimeReader(reader.GetRemainingBytesSpan());
                kind = message.Kind();
                // Taken before the body is parsed, so a message over the rate costs no more than
                // reading its kind.
                if (!_traffic.TryTake(peer.Id, kind))
                {
                    // A flood is dropped; a room operation over the rate hears why, once per message.
                    if (kind is not (RealtimeMessage.Input or RealtimeMessage.Checksum))
                    {
                        Refuse(connection, kind, RealtimeErrorCode.NotAllowed, "too many messages; send fewer");
                    }
                    return;
                }
                Handle(connection, kind, ref message);
            }
            catch (RealtimeProtocolException bad)
            {
                _log.LogInformation("realtime: refused a malformed {Kind} from {User}: {Reason}", kind, connection.UserId ?? "a connection without hello", bad.Message);
                Refuse(connection, kind, RealtimeErrorCode.BadMessage, "the message does not follow the protocol");
                // A malformed message ends a connection that is not yet authenticated; an
                // authenticated one is told and stays.
                if (connection.UserId is null) Close(connection);
            }
        }
        // Sends what was queued now instead of at the next 5 ms update. It stands outside the
        // gate, so other threads need not wait for it.
        _net.TriggerUpdate();
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        _log.LogDebug("realtime: network error {Error} from {EndPoint}", socketError, endPoint);

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    // Messages.

    private void Handle(RealtimeConnection connection, RealtimeMessage kind, ref RealtimeReader message)
    {
        // In every case below the fields are read through to End before the operation is called,
        // so a message that fails to parse leaves the room as it was.
        if (kind == RealtimeMessage.Hello)
        {
            Hello(connection, ref message);
            return;
        }
        if (connection.UserId is null)
        {
            // Nothing but the hello before the token is checked.
            Refuse(connection, kind, RealtimeErrorCode.AuthenticationFailed, "say hello with a realtime token first");
            return;
        }
        switch (kind)
        {
            case RealtimeMessage.EnterRoom:
                {
                    var mode = (EnterMode)message.U8();
                    var name = message.Str();
                    // Options follow the name only in the two modes that can create a room. For
                    // any other mode they stay null and Enter looks for an existing room.
                    var options = mode is EnterMode.Create or EnterMode.JoinOrCreate ? RoomOptions.Read(ref message) : null;
                    message.End();
                    Enter(connection, mode, name, options);
                    break;
                }
            case RealtimeMessage.LeaveRoom:
                message.End();
                // Leaving while in no room is not an error and gets no answer.
                if (connection.Room is { } left)
                {
                    Drop(left, connection, keepPlace: false);
                    Send(connection, _writer.Begin(RealtimeMessage.LeftRoom).Written);
                }
                break;
            case RealtimeMessage.SetRoomProperties:
                {
                    var properties = message.Props();
                    message.End();
                    SetProperties(connection, properties);
                    break;
                }
            case RealtimeMessage.RaiseEvent:
                {
                    var code = message.U8();
                    var content = message.Bytes();
                    message.End();
                    RaiseEvent(connection, code, content);
                    break;
                }
            case RealtimeMessage.GetGameList:
                {
                    var lobby = message.Str();
                    var filter = message.Str();
                    message.End();
                    GameList(connection, lobby, filter);
                    break;
                }
            case RealtimeMessage.Input:
                {
                    var tick = message.I32();
                    var slot = message.U8();
                    var flags = (DeterministicInputFlags)message.U8();
                    var data = message.Bytes();
                    var rpc = message.OptionalBytes();
                    message.End();
                    Input(connection, tick, slot, flags, data, rpc);
                    break;
                }
            case RealtimeMessage.Checksum:
                {
                    var tick = message.I32();
                    var checksum = message.U64();
                    message.End();
                    Checksum(connection, tick, checksum);
                    break;
                }
            default:
                // Caught in OnNetworkReceive, which answers BadMessage like any other malformed
                // message.
                throw new RealtimeProtocolException($"{(byte)kind} is no message a client sends.");
        }
    }

    private void Hello(RealtimeConnection connection, ref RealtimeReader message)
    {
        // All fields are read before the checks, even for a version the server does not speak. The
        // strings are the task's own to keep, while the reader must not outlive this callback.
        var version = message.U16();
        var userId = message.Str();
        var token = message.Str();
        var nickname = message.Str();
        var region = message.Str();
        message.End();
        if (connection.HelloSeen)
        {
            Refuse(connection, RealtimeMessage.Hello, RealtimeErrorCode.NotAllowed, "this connection has already said hello");
            return;
        }
        connection.HelloSeen = true;
        if (version != RealtimeProtocol.Version)
        {
            RefuseHello(connection, RealtimeErrorCode.BadMessage, $"this server speaks protocol {RealtimeProtocol.Version}, not {version}");
            return;
        }
        // An empty nickname or region passes; the empty region becomes the first one configured.
        if (userId.Length is 0 or > 64 || token.Length is 0 or > 128 || nickname.Length > 64 || region.Length > 16)
        {
            RefuseHello(connection, RealtimeErrorCode.AuthenticationFailed, "the user id or token is missing or too long");
            return;
        }
        var tokenHash = Secrets.Hash(token);
        var now = NowMs;
        // The store may be slow, so the lookup runs without the gate and other connections go on
        // meanwhile. Messages arriving before it ends still find UserId null and are refused.
        _ = Task.Run(async () =>
        {
            string? owner = null;
            try
            {
                owner = await _store.FindRealtimeTokenOwnerAsync(tokenHash, now);
            }
            catch (Exception failure)
            {
                // Only the exception's type is logged. Owner stays null, so a failed lookup ends
                // in the same refusal as an unknown token.
                _log.LogError("realtime: token lookup failed: {Failure}", failure.GetType().FullName);
            }
            lock (_gate)
            {
                // Everything may have changed while the gate was free: a connection that has gone
                // gets neither an answer nor a user id.
                if (connection.Closed || _disposed) return;
                // The token must be one the backend issued to this very player: another player's token opens nothing.
                if (owner is null || !string.Equals(owner, userId, StringComparison.Ordinal))
                {
                    _log.LogInformation("realtime: refused a hello as {User}: the token is not that player's", userId);
                    RefuseHello(connection, RealtimeErrorCode.AuthenticationFailed, "the realtime token is not valid for this player");
                    return;
                }
                // From here on Handle lets the other messages through. It is set under the same
                // hold of the gate that sends Welcome, so Welcome precedes any answer to them.
                connection.UserId = userId;
                connection.Nickname = nickname;
                connection.Region = (_options.Matchmaking ?? MatchmakingContent.Default).ResolveRegion(region);
                Send(connection, _writer.Begin(RealtimeMessage.Welcome).Str(connection.Region).Str(userId).Written);
            }
            _net.TriggerUpdate();
        });
    }

    private void Enter(RealtimeConnection connection, EnterMode mode, string name, RoomOptions? options)
    {
        var kind = RealtimeMessage.EnterRoom;
        if (connection.Room is not null)
        {
            Refuse(connection, kind, RealtimeErrorCode.NotAllowed, "already in a room");
            return;
        }
        if (name.Length > 128)
        {
            Refuse(connection, kind, RealtimeErrorCode.BadMessage, "the room name is too long");
            return;
        }
        _rooms.TryGetValue((connection.Region, name), out var room);
        // Create goes this way even if the name exists, to be refused as taken; JoinOrCreate does
        // so only if no room was found. JoinOrCreate of an existing room falls through to the join
        // below and its options are ignored.
        if (mode == EnterMode.Create || (mode == EnterMode.JoinOrCreate && room is null))
        {
            if (name.Length == 0)
            {
                // An unnamed room gets a random name, which the client learns from the Joined
                // message.
                name = Guid.NewGuid().ToString();
            }
            else if (room is not null)
            {
                Refuse(connection, kind, RealtimeErrorCode.NameTaken, $"a room named {name} already exists");
                return;
            }
            // The client names the time-to-lives; the server bounds them, so a left room cannot linger for ever.
            room = new Room(connection.Region, name, options! with
            {
                // For example, 600000 sent by the client becomes 300000, and -1 becomes 0. The
                // options are not null here, since Handle read them for both creating modes.
                PlayerTtlMs = Math.Clamp(options.PlayerTtlMs, 0, MaxTtlMs),
                EmptyRoomTtlMs = Math.Clamp(options.EmptyRoomTtlMs, 0, MaxTtlMs),
            });
            _rooms.Add((connection.Region, name), room);
            _log.LogInformation("realtime: {User} created room {Room} in {Region}", connection.UserId, name, connection.Region);
        }
        else if (room is null)
        {
            Refuse(connection, kind, RealtimeErrorCode.NotFound, $"there is no room named {name}");
            return;
        }
        // Looked up by user id before the open and full checks, so a returning player gets its
        // place back even in a closed or full room.
        var member = room.Members.Find(m => m.UserId == connection.UserId);
        if (member is null)
        {
            if (!room.IsOpen)
            {
                Refuse(connection, kind, RealtimeErrorCode.Closed, $"the room {name} is closed");
                return;
            }
            // Spectators take places like players: the room holds six members in all.
            if (room.Members.Count >= room.MaxPlayers)
            {
                Refuse(connection, kind, RealtimeErrorCode.Full, $"the room {name} is full");
                return;
            }
            // The room's count includes inactive members, so a dropped player's place is not given
            // away before its time-to-live ends.
            member = room.Add(connection);
        }
        else
        {
            // The same player again: an inactive place is taken back, an active one moves to the new connection.
            if (member.Connection is { } old && old != connection)
            {
                // Cleared first, so that the old connection counts as outside the room and its
                // later disconnect does not drop the member now held by the new one.
                old.Room = null;
                Send(old, _writer.Begin(RealtimeMessage.LeftRoom).Written);
            }
            // Seated afresh below, on the new connection.
            room.Relay?.Rules.Unseat(member.Actor);
            member.Connection = connection;
            member.Nickname = connection.Nickname;
            // Stops the empty-room countdown, or the next sweep could remove the room under the
            // returned player.
            room.EmptySinceMs = null;
            // The master may be gone, inactive, or 0 when nobody was left to take over. A
            // returning master passes this test because its new connection was set above.
            if (room.Find(room.MasterActor)?.Connection is null)
            {
                room.MasterActor = member.Actor;
            }
        }
        connection.Room = room;
        connection.Actor = member.Actor;

        // The writer is filled across the loop below, so no other message may be begun until
        // Joined is sent. The member count goes ahead of the entries, and inactive members are
        // among them.
        var joined = _writer.Begin(RealtimeMessage.Joined).Str(room.Name).I32(member.Actor).I32(room.MasterActor).U8(room.MaxPlayers)
            .Bool(room.IsOpen).Bool(room.Options.IsVisible).U8(room.Members.Count);
        foreach (var m in room.Members)
        {
            joined.I32(m.Actor).Str(m.UserId).Str(m.Nickname);
        }
        Send(connection, joined.Props(room.Properties).Written);
        Broadcast(room, _writer.Begin(RealtimeMessage.PlayerEntered).I32(member.Actor).Str(member.UserId).Str(member.Nickname).Written, except: connection);
        if (room.Relay is { } relay)
        {
            // Comes after Joined, and messages are delivered in order, so the client knows its
            // room and actor before the relay's history reaches it.
            SeatOnRelay(room, relay, member, catchUp: true);
        }
    }

    /// <summary>The member goes: for good, or (a dropped connection) inactive for the player time-to-live.</summary>
    private void Drop(Room room, RealtimeConnection connection, bool keepPlace)
    {
        connection.Room = null;
        var member = room.Find(connection.Actor);
        // If another connection has taken the place over, this one no longer speaks for the member
        // and changes nothing.
        if (member is null || member.Connection != connection) return;
        member.Connection = null;
        // The sweep measures the player time-to-live from here. It is set before PlayerLeft goes
        // out; with the connection cleared too, the broadcast skips the one who left.
        member.InactiveSinceMs = NowMs;
        room.Relay?.Rules.Unseat(member.Actor);
        if (!keepPlace)
        {
            room.Members.Remove(member);
        }
        Broadcast(room, _writer.Begin(RealtimeMessage.PlayerLeft).I32(member.Actor).Written);
        if (room.MasterActor == member.Actor)
        {
            // NextMaster gives 0 when there is no successor. Nobody is told then, and the next
            // returning member takes the role in Enter.
            room.MasterActor = room.NextMaster();
            if (room.MasterActor != 0)
            {
                Broadcast(room, _writer.Begin(RealtimeMessage.MasterSwitched).I32(room.MasterActor).Written);
            }
        }
        if (!room.Active.Any())
        {
            // Starts the countdown for the whole room, which is separate from the members' own.
            // With a player time-to-live of 60000 and an empty-room one of 10000, a lone dropped
            // player loses the room after ten seconds.
            room.EmptySinceMs = NowMs;
        }
    }

    private void SetProperties(RealtimeConnection connection, Dictionary<string, PropertyValue> properties)
    {
        var kind = RealtimeMessage.SetRoomProperties;
        if (connection.Room is not { } room)
        {
            Refuse(connection, kind, RealtimeErrorCode.NotAllowed, "not in a room");
            return;
        }
        if (room.MasterActor != connection.Actor)
        {
            _log.LogInformation("realtime: refused room properties from {User} in {Room}: not the master client", connection.UserId, room.Name);
            Refuse(connection, kind, RealtimeErrorCode.NotAllowed, "only the master client writes room properties");
            return;
        }
        // Overwrites and removals are counted as if they added keys, so the stored count cannot
        // pass twice MaxProperties whatever the mix.
        if (room.Properties.Count + properties.Count > RealtimeProtocol.MaxProperties * 2)
        {
            Refuse(connection, kind, RealtimeErrorCode.BadMessage, "the room has too many properties");
            return;
        }
        foreach (var (key, value) in properties)
        {
            // A Removed value is an order to delete, not something to store. It still goes out in
            // the broadcast below, so clients can delete the key as well.
            if (value.Type == PropertyType.Removed)
            {
                room.Properties.Remove(key);
            }
            else
            {
                room.Properties[key] = value;
            }
        }
        Broadcast(room, _writer.Begin(RealtimeMessage.RoomPropertiesChanged).Props(properties).Written);
        // The sides may arrive after the start event. The broadcast comes first, so clients have
        // the properties before RelayStarted.
        TryStartRelay(room);
    }

    private void RaiseEvent(RealtimeConnection connection, byte code, byte[] content)
    {
        if (connection.Room is not { } room)
        {
            Refuse(connection, RealtimeMessage.RaiseEvent, RealtimeErrorCode.NotAllowed, "not in a room");
            return;
        }
        if (code == RealtimeProtocol.StartEventCode)
        {
            // The start event counts only from the current master; from anyone else it goes nowhere.
            if (room.MasterActor != connection.Actor)
            {
                _log.LogInformation("realtime: refused a start event from {User} in {Room}: not the master client", connection.UserId, room.Name);
                Refuse(connection, RealtimeMessage.RaiseEvent, RealtimeErrorCode.NotAllowed, "only the master client starts the match");
                return;
            }
            // Stays set, so sides that are missing or unreadable now can still start the relay
            // when a later property change brings good ones.
            room.StartEventCounted = true;
        }
        // Goes to every connected member, the sender included.
        Broadcast(room, _writer.Begin(RealtimeMessage.Event).U8(code).I32(connection.Actor).Bytes(content).Written);
        TryStartRelay(room);
    }

    /// <summary>Once the master has sent the start event and the sides are readable, the relay starts with one slot per side member.</summary>
    private void TryStartRelay(Room room)
    {
        // A room starts at most one relay; later start events and changes of the sides do not
        // touch it.
        if (room.Relay is not null || !room.StartEventCounted) return;
        if (!room.Properties.TryGetValue(PlayerSides.Key, out var sides) || sides.Type != PropertyType.String) return;
        if (PlayerSides.Parse(sides.Text) is not { } slots) return;
        // The callbacks tie the relay to this room: its output goes to whoever is connected at
        // that moment, and the second one checks a record against the actor who sent it. The slots
        // keep the order of Parse, left side first.
        var relay = new RoomRelay(slots, room.MaxPlayers, _options.RelayTickRate, _options.RelayDeadline, bytes => Broadcast(room, bytes),
            (actor, data) => RelayTrafficRules.RecordBelongsToSender(room, actor, data));
        room.Relay = relay;
        _log.LogInformation("realtime: relay started in room {Room} with {Players} players", room.Name, slots.Count);
        foreach (var member in room.Active.ToList())
        {
            SeatOnRelay(room, relay, member, catchUp: false);
        }
    }

    private void SeatOnRelay(Room room, RoomRelay relay, RoomMember member, bool catchUp)
    {
        var slot = relay.SlotFor(member.UserId);
        var seated = slot.IsValid ? relay.Rules.SeatPlayer(member.Actor, slot) : relay.Rules.SeatSpectator(member.Actor);
        // A member who is on neither side watches. One whose slot the rules will not give is
        // seated as a spectator too, and is told slot None.
        if (!seated)
        {
            slot = PlayerSlot.None;
            relay.Rules.SeatSpectator(member.Actor);
        }
        var connection = member.Connection!;
        // The double cast carries a negative index in one byte: -1 goes out as 255, while 2 stays
        // 2.
        Send(connection, _writer.Begin(RealtimeMessage.RelayStarted).U8(relay.Rules.PlayerCount).U8(unchecked((byte)(sbyte)slot.Index))
            .I32(relay.Rules.StartTick).Written);
        if (catchUp)
        {
            // The entry at index i belongs to tick StartTick + 1 + i: with a start tick of 10, the
            // first is sent as tick 11 and the third as 13. The gate is held throughout, so no new
            // tick can slip in between.
            var history = relay.Rules.History;
            for (var i = 0; i < history.Count; i++)
            {
                Send(connection, relay.Encode(relay.Rules.StartTick + 1 + i, history[i]));
            }
        }
        _ = room;
    }

    private void Input(RealtimeConnection connection, int tick, byte slot, DeterministicInputFlags flags, byte[] data, byte[]? rpc)
    {
        if (connection.Room?.Relay is not { } relay)
        {
            Refuse(connection, RealtimeMessage.Input, RealtimeErrorCode.NotAllowed, "the room's match has not started");
            return;
        }
        // The range is checked before FromIndex: in a match of two players, slot 2 becomes None
        // and is refused as ForeignSlot without reaching the relay.
        var player = slot < relay.Rules.PlayerCount ? PlayerSlot.FromIndex(slot) : PlayerSlot.None;
        var refused = player.IsValid
            ? relay.Input(connection.Actor, tick, player, data, rpc, flags, NowMs)
            : RelayRefusal.ForeignSlot;
        if (refused != RelayRefusal.None)
        {
            RefuseRelay(connection, RealtimeMessage.Input, refused, tick);
            return;
        }
        // Lets the relay act on this input now, not at the next timer tick up to 20 ms later.
        relay.Update(NowMs);
    }

    private void Checksum(RealtimeConnection connection, int tick, ulong checksum)
    {
        if (connection.Room?.Relay is not { } relay)
        {
            Refuse(connection, RealtimeMessage.Checksum, RealtimeErrorCode.NotAllowed, "the room's match has not started");
            return;
        }
        var refused = relay.Rules.SubmitChecksum(connection.Actor, tick, checksum);
        if (refused != RelayRefusal.None)
        {
            RefuseRelay(connection, RealtimeMessage.Checksum, refused, tick);
            return;
        }
        // Remembered so that only mismatches added by this Update are logged: if the count goes
        // from 2 to 3, index 2 alone is written.
        var before = relay.Mismatches.Count;
        relay.Update(NowMs);
        for (var i = before; i < relay.Mismatches.Count; i++)
        {
            _log.LogWarning("realtime: checksum mismatch in room {Room} at tick {Tick}", connection.Room.Name, relay.Mismatches[i]);
        }
    }

    private void RefuseRelay(RealtimeConnection connection, RealtimeMessage kind, RelayRefusal refused, int tick)
    {
        // Late records are normal after a deadline; anything else is a client that does not keep the rules.
        if (refused != RelayRefusal.TooLate)
        {
            _log.LogInformation("realtime: refused {Kind} of {User} for tick {Tick}: {Refusal}", kind, connection.UserId, tick, refused);
        }
        // The client hears of late records too; they are only kept out of the log.
        Refuse(connection, kind, RealtimeErrorCode.NotAllowed, $"the relay refused the {kind} for tick {tick}: {refused}");
    }

    private void GameList(RealtimeConnection connection, string lobby, string filter)
    {
        LobbyFilter parsed;
        try
        {
            parsed = LobbyFilter.Parse(filter);
        }
        catch (LobbyFilterException bad)
        {
            _log.LogInformation("realtime: refused a lobby filter of {User}: {Reason}", connection.UserId, bad.Message);
            Refuse(connection, RealtimeMessage.GetGameList, RealtimeErrorCode.BadMessage, bad.Message);
            return;
        }
        // Filtering sees just what the room shows its lobby, so a comparison on a key that is not
        // lobby-visible does not match. The cap of 200 comes after the sort, so a longer result
        // keeps the first names in ordinal order.
        var rooms = _rooms.Values
            .Where(r => r.Region == connection.Region && r.IsListed && r.Options.Lobby == lobby && r.Active.Any())
            .Select(r => (Room: r, Visible: LobbyProperties(r)))
            .Where(r => parsed.Matches(r.Visible))
            .OrderBy(r => r.Room.Name, StringComparer.Ordinal)
            .Take(200)
            .ToList();
        var list = _writer.Begin(RealtimeMessage.GameList).U16(rooms.Count);
        foreach (var (room, visible) in rooms)
        {
            list.Str(room.Name).U8(room.Members.Count).U8(room.MaxPlayers).Props(visible);
        }
        Send(connection, list.Written);
    }

    /// <summary>The properties a room shows its lobby: only the keys it named lobby-visible.</summary>
    private static Dictionary<string, PropertyValue> LobbyProperties(Room room)
    {
        var visible = new Dictionary<string, PropertyValue>(StringComparer.Ordinal);
        // Keys that have no value yet are left out, and a key named twice is simply written twice
        // to the same entry.
        foreach (var key in room.Options.LobbyKeys.Take(RealtimeProtocol.MaxProperties))
        {
            if (room.Properties.TryGetValue(key, out var value))
            {
                visible[key] = value;
            }
        }
        return visible;
    }

    // Time.

    /// <summary>How many times the rooms have been swept for their time-to-lives: a caller that moved the clock waits for the next.</summary>
    public long Sweeps
    {
        get
        {
            lock (_gate)
            {
                // The count rises at the start of a sweep, but the gate is held to its end, so a
                // reader who sees the new number sees the finished sweep.
                return _sweeps;
            }
        }
    }

    private long _sweeps;

    private void Tick()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _sweeps++;
            var now = NowMs;
            // Walks a copy, since closing a room removes it from the dictionary inside the loop.
            foreach (var room in _rooms.Values.ToList())
            {
                room.Relay?.Update(now);
                // The limit itself still counts as in time: inactive since 1000 with a
                // time-to-live of 5000, a member stays at 6000 and goes at 6001. No message is
                // sent, because PlayerLeft went out when it dropped.
                foreach (var gone in room.Members.Where(m => m.Connection is null && now - m.InactiveSinceMs > room.Options.PlayerTtlMs).ToList())
                {
                    room.Members.Remove(gone);
                }
                if (room.EmptySinceMs is { } empty && now - empty > room.Options.EmptyRoomTtlMs)
                {
                    // Frees the name for a new room and ends the relay's updates, even if inactive
                    // members still had time left.
                    _rooms.Remove((room.Region, room.Name));
                    _log.LogInformation("realtime: room {Room} closed, empty", room.Name);
                }
            }
        }
        _net.TriggerUpdate();
    }

    // Sending.

    private static void Send(RealtimeConnection connection, ReadOnlySpan<byte> message) =>
        connection.Peer.Send(message, 0, DeliveryMethod.ReliableOrdered);

    private static void Broadcast(Room room, ReadOnlySpan<byte> message, RealtimeConnection? except = null)
    {
        foreach (var member in room.Members)
        {
            // Inactive members stay in the list without a connection and are passed over; they
            // catch up from Joined and the relay history when they return.
            if (member.Connection is { } connection && connection != except)
            {
                Send(connection, message);
            }
        }
    }

    private void Refuse(RealtimeConnection connection, RealtimeMessage kind, RealtimeErrorCode code, string message) =>
        Send(connection, _writer.Begin(RealtimeMessage.Refused).U8((byte)kind).U16((ushort)code).Str(message).Written);

    private void RefuseHello(RealtimeConnection connection, RealtimeErrorCode code, string message)
    {
        // The refusal travels as the data of the disconnect itself, so the client gets the reason
        // together with the end of the connection.
        var refusal = _writer.Begin(RealtimeMessage.Refused).U8((byte)RealtimeMessage.Hello).U16((ushort)code).Str(message).ToArray();
        connection.Closed = true;
        _connections.Remove(connection.Peer.Id);
        _net.DisconnectPeer(connection.Peer, refusal);
    }

    private void Close(RealtimeConnection connection)
    {
        // Marked and removed before the peer is disconnected, so messages still under way are
        // ignored and the disconnect event finds nothing to do.
        connection.Closed = true;
        _connections.Remove(connection.Peer.Id);
        _net.DisconnectPeer(connection.Peer);
    }
}
