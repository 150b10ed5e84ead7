/*
 * Starts itself again as a server process, reads the server's address and realtime port from its
 * output, then plays one round per requested match count and prints a row for each. Poller threads
 * drive the clients' network code: confirmed ticks go to the OnConfirmed handler that Play
 * installs, and other messages go to a queue that Expect reads during set-up. Each client's gate
 * keeps its poller and the sending thread apart. Closing the server's standard input at the end is
 * what stops it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using LiteNetLib;
using Vallorin.Server;
using Vallorin.Services.Realtime;

// The latency the relay adds on loopback: from the moment both players of a match have sent their record of a tick
// to the moment each of them holds the confirmed tick. The server runs in a child process pinned to one core (taskset),
// the clients here; every match plays at 60 ticks a second.
//
//     dotnet run -c Release --project bench/Vallorin.Bench.Relay [-- --matches 1,200] [--seconds 5] [--cores 0]
if (args.Length > 0 && args[0] == "--serve")
{
    await Serve();
    return;
}

// The comma separates rounds: "1,200" plays 1 match, then 200.
var matchCounts = Option("--matches", "1,200").Split(',').Select(int.Parse).ToArray();
var seconds = int.Parse(Option("--seconds", "5"));
using var server = StartServer(Option("--cores", "0"));
// Must come before the first Match, because a connection only completes while something polls its
// client.
Pollers.Start(int.Parse(Option("--pollers", "4")));
// Serve prints the address first and the realtime port second, once the host has started, so these
// reads also wait for it.
var http = new Uri(server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server did not start"));
var realtimePort = int.Parse(server.StandardOutput.ReadLine()!);
using var client = new HttpClient { BaseAddress = http };

Console.WriteLine($"{"matches",8} {"samples",9} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"server CPU",12}");
foreach (var count in matchCounts)
{
    var matches = new List<(BenchClient A, BenchClient B)>();
    for (var m = 0; m < count; m++)
    {
        matches.Add(await Match(client, realtimePort, $"bench-{count}-{m}"));
    }
    var cpuBefore = CpuSeconds(server.Id);
    var wall = Stopwatch.StartNew();
    var latencies = Play(matches, seconds);
    // The wall time includes Play's closing half second, and 100% is one full core: 2.75 CPU
    // seconds over 5.5 s print as 50%.
    var cpu = (CpuSeconds(server.Id) - cpuBefore) / wall.Elapsed.TotalSeconds;
    latencies.Sort();
    Console.WriteLine($"{count,8} {latencies.Count,9} {Percentile(latencies, 0.50),8:F3} {Percentile(latencies, 0.99),8:F3} {latencies[^1],8:F3} {cpu * 100,11:F0}%");
    foreach (var (a, b) in matches)
    {
        a.Dispose();
        b.Dispose();
    }
}
// End of input lets Serve dispose the host and delete its data folder; the wait gives it time to
// do so.
server.StandardInput.Close();
server.WaitForExit();

string Option(string name, string fallback)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
}

// The server's user and system time from /proc, in seconds (the kernel counts in hundredths).
static double CpuSeconds(int pid)
{
    // The process name sits in brackets and may hold spaces, so counting starts after the last
    // bracket. The state is then index 0, which puts user and system time at 11 and 12.
    var fields = File.ReadAllText($"/proc/{pid}/stat").Split(')')[^1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
    return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
}

// Needs an ascending, non-empty list. With 1,000 samples, a share of 0.99 picks index 990; the cap
// keeps a share of 1 in range.
static double Percentile(List<double> sorted, double share) => sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * share))];

// Every match steps one tick per 1/60 s; latencies of the first second are left out as warm-up.
static List<double> Play(List<(BenchClient A, BenchClient B)> matches, int seconds)
{
    // One dictionary per match, from tick to send time, written by this thread and read by the
    // pollers.
    var sent = matches.Select(_ => new ConcurrentDictionary<int, long>()).ToArray();
    var latencies = new ConcurrentBag<double>();
    for (var m = 0; m < matches.Count; m++)
    {
        // The handler outlives this pass of the loop, so it needs its own copy of the index and
        // not the changing m.
        var match = m;
        foreach (var player in new[] { matches[m].A, matches[m].B })
        {
            player.OnConfirmed = (tick, at) =>
            {
                // Each player's confirmation is a sample of its own: 5 seconds give ticks 61 to
                // 300, so up to 480 samples per match.
                if (tick > 60 && sent[match].TryGetValue(tick, out var start))
                {
                    latencies.Add((at - start) * 1000.0 / Stopwatch.Frequency);
                }
            };
        }
    }
    var clock = Stopwatch.StartNew();
    var ticks = seconds * 60;
    // Deadlines count from one clock, so a late tick does not push back the later ones: tick 90 is
    // due at 1.5 s.
    for (var tick = 1; tick <= ticks; tick++)
    {
        while (clock.Elapsed.TotalSeconds < tick / 60.0) Thread.SpinWait(50);
        for (var m = 0; m < matches.Count; m++)
        {
            // B's record completes the tick, so the clock starts as it goes.
            matches[m].A.Input(tick, 0);
            // Stored before B sends, or a fast confirmation could find no start time and be
            // dropped.
            sent[m][tick] = Stopwatch.GetTimestamp();
            matches[m].B.Input(tick, 1);
        }
    }
    // Gives the last confirmations time to arrive; later ones miss the returned copy.
    Thread.Sleep(500);
    return [.. latencies];
}

// Each step waits for the reply the next one depends on: B joins only once A's room exists, and
// both see the relay started before Play sends input.
static async Task<(BenchClient A, BenchClient B)> Match(HttpClient http, int port, string room)
{
    var a = await BenchClient.Connect(http, port);
    var b = await BenchClient.Connect(http, port);
    var w = new RealtimeWriter();
    a.Send(w.Begin(RealtimeMessage.EnterRoom).U8((byte)EnterMode.Create).Str(room).Also(x => new RoomOptions().Write(x)).Written);
    a.Expect(RealtimeMessage.Joined);
    b.Send(w.Begin(RealtimeMessage.EnterRoom).U8((byte)EnterMode.Join).Str(room).Written);
    b.Expect(RealtimeMessage.Joined);
    var sides = JsonSerializer.Serialize(new { LeftSide = new[] { a.PlayerId }, RightSide = new[] { b.PlayerId } });
    a.Send(w.Begin(RealtimeMessage.SetRoomProperties).Props(new Dictionary<string, PropertyValue> { ["SIDES"] = PropertyValue.Of(sides) }).Written);
    a.Send(w.Begin(RealtimeMessage.RaiseEvent).U8(RealtimeProtocol.StartEventCode).Bytes([]).Written);
    a.Expect(RealtimeMessage.RelayStarted);
    b.Expect(RealtimeMessage.RelayStarted);
    return (a, b);
}

static Process StartServer(string cores)
{
    var self = Environment.ProcessPath!;
    var dll = typeof(BenchClient).Assembly.Location;
    var start = new ProcessStartInfo("taskset") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
    // Under the dotnet host the process path is the host itself, so the assembly must follow it,
    // as in "taskset -c 0 dotnet X.dll --serve"; otherwise the executable is enough.
    foreach (var arg in new[] { "-c", cores, self }.Concat(self.EndsWith("dotnet", StringComparison.Ordinal) ? [dll] : []).Append("--serve"))
    {
        start.ArgumentList.Add(arg);
    }
    return Process.Start(start)!;
}

static async Task Serve()
{
    var folder = Directory.CreateTempSubdirectory("vallorin-relay-bench-").FullName;
    try
    {
        // Every client logs in separately, 400 of them for 200 matches, so both rate limits are
        // set far above that.
        await using var host = await ServerHost.StartAsync(new ServerOptions
        {
            DataFolder = folder,
            Port = 0,
            LoginRateLimit = new RateLimit(100_000, 100_000),
            SessionRateLimit = new RateLimit(100_000, 100_000),
        });
        Console.WriteLine(host.Address);
        Console.WriteLine(host.RealtimePort);
        // Holds the server open until the parent closes the pipe. The host is disposed before the
        // finally block deletes its folder.
        await Console.In.ReadToEndAsync();
    }
    finally
    {
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>One player's realtime connection, with just what the benchmark needs.</summary>
internal sealed class BenchClient : INetEventListener, IDisposable
{
    private readonly NetManager _net;
    private readonly BlockingCollection<byte[]> _setup = [];
    private readonly RealtimeWriter _writer = new();
    /// <summary>
    /// The connected callback runs on a poller inside the gate. Were Connect to continue there, its
    /// wait for Welcome would block the thread that has to deliver it.
    /// </summary>
    private readonly TaskCompletionSource<NetPeer> _connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private NetPeer? _peer;

    private BenchClient()
    {
        // No threads of its own: the benchmark's pollers service hundreds of clients, so the clients' scheduling
        // stays out of the figures as far as one machine allows.
        _net = new NetManager(this) { AutoRecycle = true, IPv6Enabled = false };
        _net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6None, 0);
    }

    private readonly object _pollGate = new();

    /// <summary>Receives what came and sends what is queued; one poller at a time.</summary>
    public void Poll()
    {
        lock (_pollGate)
        {
            _net.PollEvents();
            _net.ManualUpdate(1);
        }
    }

    public string PlayerId { get; private set; } = "";

    /// <summary>Set once the relay runs: the confirmed tick and the timestamp it came at.</summary>
    public Action<int, long>? OnConfirmed { get; set; }

    public static async Task<BenchClient> Connect(HttpClient http, int port)
    {
        var login = await (await http.PostAsJsonAsync("/api/auth/device", new { deviceId = "bench-" + Guid.NewGuid().ToString("N"), createAccount = true })).Content.ReadFromJsonAsync<JsonElement>();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/realtime/token") { Content = JsonContent.Create(new { appId = "bench" }) };
        request.Headers.Add("X-Session-Ticket", login.GetProperty("sessionTicket").GetString());
        var token = (await (await http.SendAsync(request)).Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;

        var client = new BenchClient { PlayerId = login.GetProperty("playerId").GetString()! };
        client._net.Connect(new IPEndPoint(IPAddress.Loopback, port), RealtimeProtocol.ConnectionKey);
        // Must precede the wait below, since the handshake advances only through Poll.
        Pollers.Add(client);
        client._peer = await client._connected.Task.WaitAsync(TimeSpan.FromSeconds(10));
        client.Send(client._writer.Begin(RealtimeMessage.Hello).U16(RealtimeProtocol.Version).Str(client.PlayerId).Str(token).Str("Bench0000").Str("us").Written);
        client.Expect(RealtimeMessage.Welcome);
        return client;
    }

    public void Input(int tick, int slot)
    {
        {
            Send(_writer.Begin(RealtimeMessage.Input).I32(tick).U8(slot).U8(0).Bytes([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23]).OptionalBytes(null).Written);
        }
    }

    public void Send(ReadOnlySpan<byte> message)
    {
        lock (_pollGate)
        {
            _peer!.Send(message, 0, DeliveryMethod.ReliableOrdered);
            // Pushes the message out now, so the wait for the next poll does not count as latency.
            _net.ManualUpdate(0);
        }
    }

    public void Expect(RealtimeMessage kind)
    {
        // Messages of other kinds are discarded, so calls must follow the order of the replies.
        // The 10 seconds apply to each message, not to the whole wait.
        while (_setup.TryTake(out var message, TimeSpan.FromSeconds(10)))
        {
            if ((RealtimeMessage)message[0] == kind) return;
            if ((RealtimeMessage)message[0] == RealtimeMessage.Refused) throw new InvalidOperationException($"refused while waiting for {kind}");
        }
        throw new TimeoutException($"no {kind}");
    }

    public void Dispose()
    {
        // A poller may still hold this client in its copied list, so the gate keeps Stop out of a
        // running Poll.
        Pollers.Remove(this);
        lock (_pollGate)
        {
            _net.Stop();
        }
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        // Taken before any parsing, so that the handler's work stays out of the latency.
        var at = Stopwatch.GetTimestamp();
        var span = reader.GetRemainingBytesSpan();
        // One byte of kind and four of tick number. Without a handler, a confirmed tick is queued
        // like any other message.
        if (span.Length >= 5 && (RealtimeMessage)span[0] == RealtimeMessage.ConfirmedTick && OnConfirmed is { } confirmed)
        {
            confirmed(BitConverter.ToInt32(span[1..5]), at);
            return;
        }
        // Copied because AutoRecycle takes the reader back after this callback.
        _setup.Add(span.ToArray());
    }

    void INetEventListener.OnPeerConnected(NetPeer peer) => _connected.TrySetResult(peer);

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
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

/// <summary>Threads that poll every client in turn, each its share.</summary>
internal static class Pollers
{
    private static readonly List<BenchClient> Clients = [];
    private static int _count = 4;

    public static void Start(int threads)
    {
        // Set before the threads start, as Run divides the clients by it.
        _count = threads;
        for (var i = 0; i < threads; i++)
        {
            var share = i;
            new Thread(() => Run(share)) { IsBackground = true, Name = $"poller {share}" }.Start();
        }
    }

    public static void Add(BenchClient client)
    {
        lock (Clients) Clients.Add(client);
    }

    public static void Remove(BenchClient client)
    {
        lock (Clients) Clients.Remove(client);
    }

    private static void Run(int share)
    {
        while (true)
        {
            BenchClient[] mine;
            // With 4 threads, share 1 polls clients 1, 5, 9 and so on. The list is copied on each
            // pass so that polling happens outside the lock and Add or Remove need not wait for
            // it.
            lock (Clients) mine = [.. Clients.Where((_, i) => i % _count == share)];
            foreach (var client in mine) client.Poll();
            if (mine.Length == 0) Thread.Sleep(1);
        }
    }
}

internal static class WriterExtensions
{
    /// <summary>
    /// Lets a callback write in the middle of a call chain, then hands back the same writer so the
    /// chain can go on.
    /// </summary>
    public static RealtimeWriter Also(this RealtimeWriter writer, Action<RealtimeWriter> write)
    {
        write(writer);
        return writer;
    }
}
