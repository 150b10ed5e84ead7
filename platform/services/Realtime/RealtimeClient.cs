using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Vallorin.Services.Realtime;

/// <summary>What a realtime connection is made with.</summary>
public sealed record RealtimeSettings(string Host, int Port, string AppVersion, string Region = "")
{
    /// <summary>LiteNetLib's own simulation of a poor network on this client's side; null is the network as it is.</summary>
    public NetworkSimulation? Simulation { get; init; }
}

/// <summary>
/// Packets this client drops and delays on purpose, in both directions, by LiteNetLib's own simulation: the percentage
/// lost and the extra latency drawn between the two bounds, in milliseconds.
/// </summary>
public sealed record NetworkSimulation(int LossPercent, int MinLatencyMs, int MaxLatencyMs)
{
    /// <summary>Reads "loss=5,latency=50-150" (either part may be left out; a latency of one number is fixed); null with a reason when it does not read.</summary>
    public static NetworkSimulation? Parse(string text, out string? error)
    {
        error = null;
        var (loss, min, max) = (0, 0, 0);
        foreach (var part in (text ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var pair = part.Split('=', 2);
            var value = pair.Length == 2 ? pair[1] : "";
            switch (pair[0])
            {
                case "loss" when int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out loss) && loss <= 100:
                    break;
                case "latency" when TryRange(value, out min, out max):
                    break;
                default:
                    error = $"'{part}' is neither loss=PERCENT (0 to 100) nor latency=MS or latency=MIN-MAX";
                    return null;
            }
        }
        if (loss == 0 && max == 0)
        {
            error = "the simulation names neither a loss nor a latency";
            return null;
        }
        return new NetworkSimulation(loss, min, max);
    }

    private static bool TryRange(string text, out int min, out int max)
    {
        var bounds = text.Split('-', 2);
        min = max = 0;
        var style = System.Globalization.NumberStyles.None;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (!int.TryParse(bounds[0], style, culture, out min)) return false;
        if (bounds.Length == 1) max = min;
        else if (!int.TryParse(bounds[1], style, culture, out max)) return false;
        return min <= max && max <= 10_000;
    }

    public override string ToString() => $"loss={LossPercent},latency={MinLatencyMs}-{MaxLatencyMs}";
}

/// <summary>A room member as this client sees it.</summary>
public sealed record RealtimePlayer(int ActorNumber, string UserId, string NickName);

/// <summary>The room this client is in: its local copy, which changes only inside <see cref="RealtimeClient.Service"/>.</summary>
public sealed class RealtimeRoom
{
    internal RealtimeRoom(string name, int maxPlayers, bool isOpen, bool isVisible)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    public bool IsOpen { get; }

    public bool IsVisible { get; }

    public int MasterClientId { get; internal set; }

    public Dictionary<string, PropertyValue> CustomProperties { get; } = new(StringComparer.Ordinal);

    public Dictionary<int, RealtimePlayer> Players { get; } = [];
}

/// <summary>
/// What a realtime client reports. Every method has an empty body, so a target takes only what it needs; every call
/// comes from inside <see cref="RealtimeClient.Service"/>, on the thread that services the client.
/// </summary>
public interface IRealtimeCallbacks
{
    void OnConnectedToMaster(string region) { }

    void OnDisconnected(string cause) { }

    void OnJoinedRoom(RealtimeRoom room) { }

    void OnJoinRoomFailed(int code, string message) { }

    void OnLeftRoom() { }

    void OnPlayerEnteredRoom(RealtimePlayer player) { }

    void OnPlayerLeftRoom(RealtimePlayer player) { }

    void OnMasterClientSwitched(int actorNumber) { }

    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, PropertyValue> changed) { }

    void OnEvent(byte code, int sender, byte[] content) { }

    void OnRoomListUpdate(IReadOnlyList<(string Name, int PlayerCount, int MaxPlayers, IReadOnlyDictionary<string, PropertyValue> Properties)> rooms) { }

    /// <summary>The server refused an operation other than a join.</summary>
    void OnOperationRefused(RealtimeMessage operation, int code, string message) { }

    /// <summary>The room's relay runs: the player count, this client's slot (-1 spectating) and the tick it confirms after.</summary>
    void OnRelayStarted(int playerCount, int slot, int startTick) { }

    /// <summary>One confirmed tick: per slot, flags, the input and the command or player data.</summary>
    void OnConfirmedTick(int tick, IReadOnlyList<(byte Flags, byte[] Data, byte[]? Extra)> records) { }

    void OnChecksumMismatch(int tick) { }
}

/// <summary>
/// The game's connection to our server's room service and relay. A new client is made for every connection attempt.
/// It runs LiteNetLib without threads of its own: <see cref="Service"/>, once per rendered frame and inside the session
/// update during online matches, receives, sends and delivers every callback, so nothing reaches the game from another
/// thread. The token is held in memory only and never printed.
/// </summary>
public sealed class RealtimeClient : INetEventListener, IDisposable
{
    /// <summary>The cause of a connection this client ended itself.</summary>
    public const string CauseDisconnectedByClient = "disconnected by the client itself";

    /// <summary>The cause of a connection ended because its authentication ran out.</summary>
    public const string CauseAuthenticationExpired = "authentication ticket expired";

    private NetManager _net;
    private readonly RealtimeWriter _writer = new();
    private readonly List<IRealtimeCallbacks> _targets = [];
    private readonly RealtimeSettings _settings;
    private readonly string _userId;
    private readonly string _token;
    private readonly string _nickName;
    private NetPeer? _peer;
    private long _lastServiceTicks;

    public RealtimeClient(RealtimeSettings settings, string userId, string token, string nickName)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        _userId = userId;
        _token = token;
        _nickName = nickName;
        _net = NewNetManager();
    }

    /// <summary>A client with the token the backend issued; the token's text stays inside the services.</summary>
    public RealtimeClient(RealtimeSettings settings, string userId, RealtimeToken token, string nickName)
        : this(settings, userId, (token ?? throw new ArgumentNullException(nameof(token))).Value, nickName)
    {
    }

    private NetManager NewNetManager()
    {
        var net = new NetManager(this) { AutoRecycle = true, IPv6Enabled = false };
        if (_settings.Simulation is { } simulation)
        {
            net.SimulatePacketLoss = simulation.LossPercent > 0;
            net.SimulationPacketLossChance = simulation.LossPercent;
            net.SimulateLatency = simulation.MaxLatencyMs > 0;
            net.SimulationMinLatency = simulation.MinLatencyMs;
            net.SimulationMaxLatency = simulation.MaxLatencyMs;
        }
        return net;
    }

    public bool IsConnected => _peer?.ConnectionState == ConnectionState.Connected;

    /// <summary>Connected and welcomed by the server: operations may be sent.</summary>
    public bool IsConnectedAndReady { get; private set; }

    public string UserId => _userId;

    public string? CloudRegion { get; private set; }

    public RealtimeRoom? CurrentRoom { get; private set; }

    public bool InRoom => CurrentRoom is not null;

    public int LocalActorNumber { get; private set; }

    public bool IsMasterClient => CurrentRoom is { } room && room.MasterClientId == LocalActorNumber;

    public double RoundTripTimeMs => _peer?.RoundTripTime ?? 0;

    /// <summary>The room this client last joined, which a rejoin returns to; null before the first join or after leaving.</summary>
    public string? LastRoomName { get; private set; }

    /// <summary>A rejoin asked for: the client joins <see cref="LastRoomName"/> as soon as the server welcomes it again.</summary>
    public bool IsRejoining { get; private set; }

    public void AddCallbackTarget(IRealtimeCallbacks target) => _targets.Add(target);

    public void RemoveCallbackTarget(IRealtimeCallbacks target) => _targets.Remove(target);

    /// <summary>Starts connecting; false when the connection cannot start.</summary>
    public bool Connect()
    {
        if (_net.IsRunning) return false;
        if (!_net.StartInManualMode(IPAddress.Any, IPAddress.IPv6None, 0)) return false;
        var address = IPAddress.TryParse(_settings.Host, out var parsed) ? parsed : Dns.GetHostAddresses(_settings.Host).First(a => a.AddressFamily == AddressFamily.InterNetwork);
        _peer = _net.Connect(new IPEndPoint(address, _settings.Port), RealtimeProtocol.ConnectionKey);
        return _peer is not null;
    }

    /// <summary>
    /// Connects again on a fresh socket with the same account and token and, once welcomed, joins the last room, whose
    /// place the server keeps for the player time-to-live. The callback targets stay; false when there is no room to go
    /// back to or the connection cannot start.
    /// </summary>
    public bool ReconnectAndRejoin()
    {
        if (LastRoomName is null) return false;
        if (_net.IsRunning) _net.Stop(sendDisconnectMessages: true);
        _net = NewNetManager();
        _peer = null;
        _lastServiceTicks = 0;
        IsConnectedAndReady = false;
        CurrentRoom = null;
        IsRejoining = true;
        return Connect();
    }

    /// <summary>Receives, sends, and delivers what came to the callback targets.</summary>
    public void Service()
    {
        if (!_net.IsRunning) return;
        var now = Environment.TickCount64;
        _net.PollEvents();
        _net.ManualUpdate(_lastServiceTicks == 0 ? 0 : now - _lastServiceTicks);
        _lastServiceTicks = now;
    }

    public bool OpCreateRoom(string name, RoomOptions options) => Enter(EnterMode.Create, name, options);

    public bool OpJoinOrCreateRoom(string name, RoomOptions options) => Enter(EnterMode.JoinOrCreate, name, options);

    public bool OpJoinRoom(string name) => Enter(EnterMode.Join, name, null);

    public bool OpLeaveRoom()
    {
        // Leaving on purpose gives the place up: nothing is rejoined after it.
        LastRoomName = null;
        IsRejoining = false;
        return InRoom && Send(_writer.Begin(RealtimeMessage.LeaveRoom));
    }

    /// <summary>A merge of the room's properties, sent as one update; the server takes it from the master client only.</summary>
    public bool OpSetRoomProperties(IReadOnlyDictionary<string, PropertyValue> properties) =>
        InRoom && Send(_writer.Begin(RealtimeMessage.SetRoomProperties).Props(properties));

    /// <summary>An event to every member including this one, reliably.</summary>
    public bool OpRaiseEvent(byte code, ReadOnlySpan<byte> content = default) =>
        InRoom && Send(_writer.Begin(RealtimeMessage.RaiseEvent).U8(code).Bytes(content));

    public bool OpGetGameList(string lobby, string filter) =>
        IsConnectedAndReady && !InRoom && Send(_writer.Begin(RealtimeMessage.GetGameList).Str(lobby).Str(filter));

    public bool SendInput(int tick, int slot, byte flags, ReadOnlySpan<byte> data, byte[]? extra) =>
        InRoom && Send(_writer.Begin(RealtimeMessage.Input).I32(tick).U8(slot).U8(flags).Bytes(data).OptionalBytes(extra));

    public bool SendChecksum(int tick, ulong checksum) => InRoom && Send(_writer.Begin(RealtimeMessage.Checksum).I32(tick).U64(checksum));

    /// <summary>Ends the connection; the targets still added hear the cause at the next service.</summary>
    public void Disconnect()
    {
        if (_peer is { } peer) _net.DisconnectPeer(peer);
        _net.ManualUpdate(0);
    }

    public void Dispose() => _net.Stop();

    public override string ToString() => $"realtime client of {_userId}";

    private bool Enter(EnterMode mode, string name, RoomOptions? options)
    {
        if (!IsConnectedAndReady || InRoom) return false;
        _writer.Begin(RealtimeMessage.EnterRoom).U8((byte)mode).Str(name ?? "");
        options?.Write(_writer);
        return Send(_writer);
    }

    private bool Send(RealtimeWriter message)
    {
        if (_peer is not { ConnectionState: ConnectionState.Connected } peer) return false;
        peer.Send(message.Written, 0, DeliveryMethod.ReliableOrdered);
        return true;
    }

    private void Raise(Action<IRealtimeCallbacks> callback)
    {
        foreach (var target in _targets.ToArray())
        {
            callback(target);
        }
    }

    void INetEventListener.OnPeerConnected(NetPeer peer) =>
        Send(_writer.Begin(RealtimeMessage.Hello).U16(RealtimeProtocol.Version).Str(_userId).Str(_token).Str(_nickName).Str(_settings.Region));

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        // A socket replaced by a rejoin still reports its end; only the current connection's end is news.
        if (peer != _peer) return;
        IsConnectedAndReady = false;
        CurrentRoom = null;
        var cause = disconnectInfo.Reason == DisconnectReason.DisconnectPeerCalled ? CauseDisconnectedByClient : disconnectInfo.Reason.ToString();
        if (disconnectInfo.AdditionalData is { AvailableBytes: > 0 } data)
        {
            try
            {
                var reader = new RealtimeReader(data.GetRemainingBytesSpan());
                if (reader.Kind() == RealtimeMessage.Refused)
                {
                    reader.U8();
                    cause = $"{reader.U16()} {reader.Str()}";
                }
            }
            catch (RealtimeProtocolException)
            {
            }
        }
        Raise(t => t.OnDisconnected(cause));
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        try
        {
            Handle(new RealtimeReader(reader.GetRemainingBytesSpan()));
        }
        catch (RealtimeProtocolException)
        {
            // A message this client cannot read is dropped; the server speaks the same protocol, so this is a fault there.
        }
    }

    private void Handle(RealtimeReader message)
    {
        switch (message.Kind())
        {
            case RealtimeMessage.Welcome:
                CloudRegion = message.Str();
                message.Str();
                IsConnectedAndReady = true;
                Raise(t => t.OnConnectedToMaster(CloudRegion));
                if (IsRejoining && LastRoomName is { } rejoin)
                {
                    IsRejoining = false;
                    Enter(EnterMode.Join, rejoin, null);
                }
                break;
            case RealtimeMessage.Refused:
                {
                    var of = (RealtimeMessage)message.U8();
                    var code = message.U16();
                    var text = message.Str();
                    if (of == RealtimeMessage.EnterRoom) Raise(t => t.OnJoinRoomFailed(code, text));
                    else Raise(t => t.OnOperationRefused(of, code, text));
                    break;
                }
            case RealtimeMessage.Joined:
                {
                    var name = message.Str();
                    LocalActorNumber = message.I32();
                    var master = message.I32();
                    var max = message.U8();
                    var open = message.Bool();
                    var room = new RealtimeRoom(name, max, open, message.Bool()) { MasterClientId = master };
                    for (int i = 0, n = message.U8(); i < n; i++)
                    {
                        var player = new RealtimePlayer(message.I32(), message.Str(), message.Str());
                        room.Players[player.ActorNumber] = player;
                    }
                    foreach (var (key, value) in message.Props()) room.CustomProperties[key] = value;
                    CurrentRoom = room;
                    LastRoomName = name;
                    Raise(t => t.OnJoinedRoom(room));
                    break;
                }
            case RealtimeMessage.LeftRoom:
                CurrentRoom = null;
                LastRoomName = null;
                Raise(t => t.OnLeftRoom());
                break;
            case RealtimeMessage.PlayerEntered when CurrentRoom is { } room:
                {
                    var player = new RealtimePlayer(message.I32(), message.Str(), message.Str());
                    room.Players[player.ActorNumber] = player;
                    Raise(t => t.OnPlayerEnteredRoom(player));
                    break;
                }
            case RealtimeMessage.PlayerLeft when CurrentRoom is { } room:
                if (room.Players.TryGetValue(message.I32(), out var left)) Raise(t => t.OnPlayerLeftRoom(left));
                break;
            case RealtimeMessage.MasterSwitched when CurrentRoom is { } room:
                room.MasterClientId = message.I32();
                Raise(t => t.OnMasterClientSwitched(room.MasterClientId));
                break;
            case RealtimeMessage.RoomPropertiesChanged when CurrentRoom is { } room:
                {
                    var changed = message.Props();
                    foreach (var (key, value) in changed)
                    {
                        if (value.Type == PropertyType.Removed) room.CustomProperties.Remove(key);
                        else room.CustomProperties[key] = value;
                    }
                    Raise(t => t.OnRoomPropertiesUpdate(changed));
                    break;
                }
            case RealtimeMessage.Event:
                {
                    var code = message.U8();
                    var sender = message.I32();
                    var content = message.Bytes();
                    Raise(t => t.OnEvent(code, sender, content));
                    break;
                }
            case RealtimeMessage.GameList:
                {
                    var rooms = new List<(string, int, int, IReadOnlyDictionary<string, PropertyValue>)>();
                    for (int i = 0, n = message.U16(); i < n; i++)
                    {
                        rooms.Add((message.Str(), message.U8(), message.U8(), message.Props()));
                    }
                    Raise(t => t.OnRoomListUpdate(rooms));
                    break;
                }
            case RealtimeMessage.RelayStarted:
                {
                    var count = message.U8();
                    var slot = (sbyte)message.U8();
                    var start = message.I32();
                    Raise(t => t.OnRelayStarted(count, slot, start));
                    break;
                }
            case RealtimeMessage.ConfirmedTick:
                {
                    var tick = message.I32();
                    var records = new (byte, byte[], byte[]?)[message.U8()];
                    for (var i = 0; i < records.Length; i++)
                    {
                        records[i] = (message.U8(), message.Bytes(), message.OptionalBytes());
                    }
                    Raise(t => t.OnConfirmedTick(tick, records));
                    break;
                }
            case RealtimeMessage.ChecksumMismatch:
                {
                    var tick = message.I32();
                    Raise(t => t.OnChecksumMismatch(tick));
                    break;
                }
        }
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
}
