/*
 * Speaks the realtime protocol to a test server over LiteNetLib on the loopback address. Network
 * callbacks put each received packet into a blocking inbox, and the test's thread takes them out
 * through Expect or Drain, which also record them as seen. Opening a connection comes before any
 * send, because it sets the peer; logging in makes an account, opens, says hello and waits for the
 * welcome. The sending methods share one writer, so a client belongs to one test thread.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Vallorin.Deterministic;
using Vallorin.Services;
using Vallorin.Services.Realtime;

namespace Vallorin.Server.Tests.Realtime;

/// <summary>
/// A bare realtime connection for the server's tests: it sends protocol messages as written and keeps every message
/// that comes back, so a test can send what no honest client would.
/// </summary>
internal sealed class RealtimeTestClient : INetEventListener, IDisposable
{
    /// <summary>
    /// Bounds each wait in real time, so that a missing reply fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(30);

    private readonly NetManager _net;
    private readonly BlockingCollection<byte[]> _inbox = [];
    /// <summary>
    /// Touched only by the test's thread, in Expect and Drain, so it needs no lock.
    /// </summary>
    private readonly List<byte[]> _seen = [];
    private readonly RealtimeWriter _writer = new();
    /// <summary>
    /// Completed from a network callback; the option keeps continuations from running on that
    /// thread.
    /// </summary>
    private readonly TaskCompletionSource<NetPeer> _connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private NetPeer? _peer;

    private RealtimeTestClient()
    {
        // UnsyncedEvents raises callbacks without anyone calling PollEvents, which nothing here
        // does. AutoRecycle takes the reader back after a callback, so the bytes must be copied
        // out within it.
        _net = new NetManager(this) { UnsyncedEvents = true, AutoRecycle = true, IPv6Enabled = false, UpdateTime = 5 };
        // Port 0 lets the system pick a free port, so several clients can run side by side.
        _net.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
    }

    /// <summary>
    /// Stays empty on a connection made by Open alone; only LogIn fills it.
    /// </summary>
    public string UserId { get; private set; } = "";

    public DisconnectInfo? Disconnected { get; private set; }

    /// <summary>A connection that has not said hello yet.</summary>
    public static RealtimeTestClient Open(int port)
    {
        var client = new RealtimeTestClient();
        client._net.Connect(new IPEndPoint(IPAddress.Loopback, port), RealtimeProtocol.ConnectionKey);
        // Connect only begins the handshake; OnPeerConnected completes the task. A connection
        // turned down never completes it, so that too ends in this timeout.
        if (!client._connected.Task.Wait(GiveUp)) throw new TimeoutException("no realtime connection");
        client._peer = client._connected.Task.Result;
        return client;
    }

    /// <summary>A new account, its realtime token, and a connection welcomed with them.</summary>
    public static RealtimeTestClient LogIn(TestServer server, string nickname, string region = "us")
    {
        var (playerId, token) = Account(server);
        var client = Open(server.Host.RealtimePort);
        client.Hello(playerId, token, nickname, region);
        // Takes the welcome out of the inbox. If the hello is refused, this times out, and the
        // exception lists the refusal among the kinds seen.
        client.Expect(RealtimeMessage.Welcome);
        client.UserId = playerId;
        return client;
    }

    public static (string PlayerId, string Token) Account(TestServer server)
    {
        var services = server.Client();
        // A fresh device id on each call, so that no two calls share an account.
        var login = services.LoginDevice("device-" + Guid.NewGuid().ToString("N"));
        var token = services.Await<RealtimeToken>((ok, fail) => services.Backend.GetRealtimeToken("app", ok, fail));
        return (login.PlayerId, token.Value);
    }

    public void Hello(string userId, string token, string nickname = "Tester0001", string region = "us", ushort version = RealtimeProtocol.Version) =>
        Send(_writer.Begin(RealtimeMessage.Hello).U16(version).Str(userId).Str(token).Str(nickname).Str(region).Written);

    /// <summary>
    /// Without options it still writes a default set, so the message keeps its full layout.
    /// </summary>
    public void Create(string name, RoomOptions? options = null) =>
        Send(_writer.Begin(RealtimeMessage.EnterRoom).U8((byte)EnterMode.Create).Str(name).Also(w => (options ?? new RoomOptions()).Write(w)).Written);

    public void Join(string name) => Send(_writer.Begin(RealtimeMessage.EnterRoom).U8((byte)EnterMode.Join).Str(name).Written);

    public void SetProperties(Dictionary<string, PropertyValue> properties) =>
        Send(_writer.Begin(RealtimeMessage.SetRoomProperties).Props(properties).Written);

    public void RaiseEvent(byte code) => Send(_writer.Begin(RealtimeMessage.RaiseEvent).U8(code).Bytes([]).Written);

    public void Input(int tick, int slot, byte[] data, byte[]? rpc = null, DeterministicInputFlags flags = DeterministicInputFlags.None) =>
        Send(_writer.Begin(RealtimeMessage.Input).I32(tick).U8(slot).U8((byte)flags).Bytes(data).OptionalBytes(rpc).Written);

    public void Checksum(int tick, ulong checksum) => Send(_writer.Begin(RealtimeMessage.Checksum).I32(tick).U64(checksum).Written);

    public void GameList(string filter, string lobby = "standard") => Send(_writer.Begin(RealtimeMessage.GetGameList).Str(lobby).Str(filter).Written);

    public void Leave() => Send(_writer.Begin(RealtimeMessage.LeaveRoom).Written);

    /// <summary>
    /// Needs the peer that Open sets. Ordered delivery lets a test rely on its messages arriving as
    /// sent, and the trigger sends them without waiting for the next update.
    /// </summary>
    public void Send(ReadOnlySpan<byte> message)
    {
        _peer!.Send(message, 0, DeliveryMethod.ReliableOrdered);
        _net.TriggerUpdate();
    }

    /// <summary>The next message of that kind (skipping others, which stay readable through <see cref="Seen"/>).</summary>
    public byte[] Expect(RealtimeMessage kind)
    {
        // One deadline for the whole call, so a stream of other messages cannot extend the wait.
        var deadline = DateTime.UtcNow + GiveUp;
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_inbox.TryTake(out var message, left))
            {
                throw new TimeoutException($"no {kind} came; seen: {string.Join(", ", _seen.Select(m => (RealtimeMessage)m[0]))}");
            }
            // Recorded before its kind is compared. A skipped message has left the inbox, so a
            // later Expect will not find it: waiting for B when A, B arrive loses A to further
            // waits.
            _seen.Add(message);
            if ((RealtimeMessage)message[0] == kind)
            {
                return message;
            }
        }
    }

    /// <summary>The next refusal, with its code and message.</summary>
    public (RealtimeMessage Of, RealtimeErrorCode Code, string Message) ExpectRefused()
    {
        var message = Expect(RealtimeMessage.Refused);
        var reader = new RealtimeReader(message);
        // Steps past the kind; then come the kind of the refused message, a 16-bit code and the
        // text, read in that order.
        reader.Kind();
        return ((RealtimeMessage)reader.U8(), (RealtimeErrorCode)reader.U16(), reader.Str());
    }

    /// <summary>Everything taken so far, in order.</summary>
    public IReadOnlyList<byte[]> Seen => _seen;

    /// <summary>Waits a moment and takes what came; for checks that something did not come.</summary>
    public List<byte[]> Drain(TimeSpan wait)
    {
        Thread.Sleep(wait);
        var taken = new List<byte[]>();
        // Without a timeout TryTake returns at once, so this ends when the inbox is empty.
        while (_inbox.TryTake(out var message))
        {
            _seen.Add(message);
            taken.Add(message);
        }
        return taken;
    }

    public void WaitDisconnected()
    {
        var deadline = DateTime.UtcNow + GiveUp;
        while (Disconnected is null)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the server kept the connection");
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        // Stopped first, so that no callback adds to the inbox after it is disposed, which would
        // throw.
        _net.Stop();
        _inbox.Dispose();
    }

    void INetEventListener.OnPeerConnected(NetPeer peer) => _connected.TrySetResult(peer);

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (disconnectInfo.AdditionalData is { AvailableBytes: > 0 } data)
        {
            // Data sent along with the disconnect counts as a message, so a refusal that arrives
            // this way still reaches Expect.
            _inbox.Add(data.GetRemainingBytes());
        }
        // Set after the inbox is filled, so whoever sees the disconnect can already take the
        // closing message.
        Disconnected = disconnectInfo;
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) =>
        _inbox.Add(reader.GetRemainingBytes());

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    /// <summary>
    /// The client only dials out and turns away anyone connecting to it.
    /// </summary>
    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
}

internal static class WriterExtensions
{
    /// <summary>
    /// Lets a value write itself in the middle of a chain of calls, as the room options do in
    /// Create.
    /// </summary>
    public static RealtimeWriter Also(this RealtimeWriter writer, Action<RealtimeWriter> write)
    {
        write(writer);
        return writer;
    }
}
