using System.Diagnostics;
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Services.Realtime;
using Vallorin.Simulation;
using Vallorin.Tests.Shared;

namespace Vallorin.Server.Tests.Realtime;

/// <summary>
/// A scripted match played by real realtime clients through the test server's relay: each seat is a runner of its
/// own on a <see cref="RealtimeTransport"/>, answering its slot's polls from the match file, and writing the checksum
/// of every 60th verified tick as the headless runner prints it.
/// </summary>
internal sealed class RelayMatch : IDisposable
{
    public const int ChecksumEvery = 60;

    private readonly TestServer _server;
    private readonly List<Seat> _seats = [];

    public RelayMatch(TestServer server, string matchFile)
    {
        _server = server;
        Script = MatchScriptReader.ReadFile(Path.Combine(Repository.Content, "matches", matchFile));
    }

    public MatchScript Script { get; }

    public IReadOnlyList<Seat> Seats => _seats;

    /// <summary>The golden checksum lines of the match file as the local runner prints them.</summary>
    public static IEnumerable<string> GoldenChecksums(string name) =>
        File.ReadLines(Path.Combine(Repository.Root, "tests", "Vallorin.Headless.Tests", "Golden", name + ".txt"))
            .Where(l => l.StartsWith("checksum ", StringComparison.Ordinal));

    /// <summary>A logged-in client for each of <paramref name="count"/> new accounts, connected and ready.</summary>
    public (RealtimeClient Client, string UserId)[] Connect(int count, RealtimeSettings? settings = null)
    {
        var clients = new (RealtimeClient, string)[count];
        for (var i = 0; i < count; i++)
        {
            var (id, token) = RealtimeTestClient.Account(_server);
            var client = new RealtimeClient(settings ?? Settings(_server), id, token, $"Player{i:D4}");
            Assert.True(client.Connect());
            clients[i] = (client, id);
        }
        Until(() => clients.All(c => c.Item1.IsConnectedAndReady), [.. clients.Select(c => c.Item1)]);
        return clients;
    }

    /// <summary>
    /// Names the account that plays each slot in its player record (slot i by <paramref name="accounts"/>[i]), since the
    /// relay takes a record only from the account it names. The records are part of the state, so the match then
    /// checksums apart from its golden file: <see cref="LocalChecksums"/> gives what the local runner prints for it.
    /// </summary>
    public void NameAccounts(params string[] accounts)
    {
        var sides = Script.RuntimeConfig.PlayerSides;
        for (var i = 0; i < accounts.Length && i < Script.Players.Count; i++)
        {
            var was = Script.Players[i].Record.BackendId;
            Script.Players[i].Record.BackendId = accounts[i];
            // The sides name the players by account too.
            sides.LeftSide = [.. sides.LeftSide.Select(id => id == was ? accounts[i] : id)];
            sides.RightSide = [.. sides.RightSide.Select(id => id == was ? accounts[i] : id)];
        }
    }

    /// <summary>The checksum lines of every 60th verified tick of the script as it stands, played by the local runner.</summary>
    public unsafe List<string> LocalChecksums()
    {
        var lines = new List<string>();
        var over = false;
        using var local = new HeadlessMatch(Script);
        local.TickVerified += frame =>
        {
            if (frame.Number > 0 && frame.Number % ChecksumEvery == 0) lines.Add($"checksum tick={frame.Number} value={(ulong)frame.CalculateChecksum():x16}");
            over |= frame.Global->IsGameOver;
        };
        while (!over && local.Tick < Script.Ticks) local.Step();
        return lines;
    }

    /// <summary>
    /// The two players' room: each slot's record names its account, a transport listens on each client from before
    /// the room is joined (so nothing the relay sends is missed), A makes the room, B joins it, and A as master writes
    /// the sides and starts the match; returns once both relays have started.
    /// </summary>
    public (RealtimeTransport A, RealtimeTransport B) StartDuel(string room, (RealtimeClient Client, string UserId)[] clients)
    {
        var (a, b) = (clients[0].Client, clients[1].Client);
        NameAccounts(clients[0].UserId, clients[1].UserId);
        var (ta, tb) = (new RealtimeTransport(a), new RealtimeTransport(b));
        Assert.True(a.OpCreateRoom(room, new RoomOptions { MaxPlayers = Script.PlayerCount }));
        Until(() => a.InRoom, a, b);
        Assert.True(b.OpJoinRoom(room));
        Until(() => b.InRoom, a, b);
        a.OpSetRoomProperties(new Dictionary<string, PropertyValue> { [Server.Realtime.PlayerSides.Key] = PropertyValue.Of(Messages.Sides([clients[0].UserId], [clients[1].UserId])) });
        a.OpRaiseEvent(RealtimeProtocol.StartEventCode);
        Until(() => ta.IsRelayStarted && tb.IsRelayStarted, a, b);
        return (ta, tb);
    }

    public static RealtimeSettings Settings(TestServer server) => new("127.0.0.1", server.Host.RealtimePort, "1.0.0", "us");

    /// <summary>A runner for <paramref name="transport"/>, which must know its place: it plays its slot of the script, or watches.</summary>
    public Seat Start(RealtimeTransport transport)
    {
        Assert.True(transport.IsRelayStarted);
        var seat = new Seat(this, transport);
        _seats.Add(seat);
        // A runner's start takes a while on a loaded machine: the clients answer the server meanwhile, as a game's frames would.
        foreach (var other in _seats) other.Transport.Client.Service();
        return seat;
    }

    /// <summary>Steps every seat a tick a round, servicing the clients, until each has verified <paramref name="tick"/> or the match is over.</summary>
    public void PlayTo(int tick, TimeSpan? giveUp = null, Action? eachRound = null)
    {
        var clock = Stopwatch.StartNew();
        while (_seats.Any(s => !s.Done(tick)))
        {
            if (clock.Elapsed > (giveUp ?? TimeSpan.FromSeconds(120)))
            {
                throw new TimeoutException($"the seats verified {string.Join(", ", _seats.Select(s => s.VerifiedTick))} of {tick}, in room: "
                    + string.Join(", ", _seats.Select(s => s.Transport.Client.InRoom)));
            }
            foreach (var seat in _seats.Where(s => !s.Stopped))
            {
                seat.Step();
            }
            eachRound?.Invoke();
            Thread.Sleep(1);
        }
    }

    public static void Until(Func<bool> done, params RealtimeClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(45)) throw new TimeoutException("the clients did not get there");
            foreach (var client in clients) client.Service();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        foreach (var seat in _seats)
        {
            seat.Stop();
        }
    }

    internal sealed class Seat
    {
        private readonly RelayMatch _match;
        private readonly MatchRunner _runner;
        private readonly List<IDisposable> _subscriptions = [];
        private readonly int _slot;
        private readonly List<(int Tick, byte[]? Data, DeterministicCommand? Command)> _sends = [];
        private int _nextSend;

        public Seat(RelayMatch match, RealtimeTransport transport)
        {
            _match = match;
            Transport = transport;
            var script = match.Script;
            _slot = transport.LocalPlayers.Count > 0 ? transport.LocalPlayers[0].Index : -1;
            if (_slot >= 0)
            {
                var player = script.Players[_slot];
                var wanted = new List<(int, byte[]?, DeterministicCommand?)>();
                if (player.JoinTick is { } join) wanted.Add((join, RuntimePlayer.ToByteArray(player.Record), null));
                wanted.AddRange(script.Actions.OfType<ScriptedCommand>().Where(c => c.Player == _slot).Select(c => (c.Tick, (byte[]?)null, (DeterministicCommand?)c.Command)));
                // The headless seat's rule: a tick carries one send, so a send on a busy tick rides the next free one.
                var ride = 0;
                foreach (var send in wanted.OrderBy(s => s.Item1))
                {
                    ride = send.Item1 > ride ? send.Item1 : ride + 1;
                    _sends.Add((ride, send.Item2, send.Item3));
                }
            }
            _runner = MatchRunner.Start(new SimulationGameDefinition(), new SessionStartParameters
            {
                Mode = _slot >= 0 ? DeterministicGameMode.Multiplayer : DeterministicGameMode.Spectating,
                RuntimeConfig = RuntimeConfig.ToByteArray(script.RuntimeConfig),
                SessionConfig = new DeterministicConfig
                {
                    PlayerCount = transport.PlayerCount,
                    UpdateFPS = script.UpdateFPS,
                    RollbackWindow = 512,
                    ChecksumInterval = _slot >= 0 ? script.UpdateFPS : 0,
                },
                PlayerCount = transport.PlayerCount,
                Transport = transport,
                TimeSource = SessionTimeSource.Manual,
                AssetServices = new AssetServices(script.Assets),
                EventDelivery = EventFlags.Client,
            });
            _subscriptions.Add(CallbackDispatcher.Subscribe<CallbackPollInput<Input>>(this, Answer, _runner));
            _subscriptions.Add(CallbackDispatcher.Subscribe<CallbackTickVerified>(this, Verified, _runner));
        }

        public RealtimeTransport Transport { get; }

        public List<string> Checksums { get; } = [];

        public int VerifiedTick => _runner.Session.VerifiedTick;

        public bool Stopped { get; private set; }

        /// <summary>A seat cut off from the network is not stepped, as a process that hangs would not be.</summary>
        public bool Paused { get; set; }

        public bool GameOver { get; private set; }

        /// <summary>Both players' data reached the verified frame.</summary>
        public bool BothJoined { get; private set; }

        public bool Done(int tick) => Stopped || Paused || GameOver || VerifiedTick >= tick;

        public void Step()
        {
            if (Paused) return;
            var session = _runner.Session;
            // Back from a cut, the clock catches up with what the relay confirmed meanwhile, as the client's does.
            Match.RealtimeGameRoomManager.KeepUpWithRelay(_runner, Transport);
            // A player keeps a little ahead of what is verified, as the real-time clock would; a spectator only follows.
            session.Advance(_slot >= 0 && session.PredictedTick - session.VerifiedTick < 8 ? 1 : 0);
        }

        /// <summary>Shuts the runner down; its transport leaves the room.</summary>
        public void Stop()
        {
            if (Stopped) return;
            Stopped = true;
            foreach (var subscription in _subscriptions) subscription.Dispose();
            _runner.Shutdown(immediate: true);
        }

        private void Answer(CallbackPollInput<Input> poll)
        {
            var game = (DeterministicGame<Frame>)_runner.Game;
            var tick = poll.Tick;
            // A seat that starts late sends what was due on its first ticks, one a tick.
            if (_nextSend < _sends.Count && _sends[_nextSend].Tick <= tick)
            {
                var (_, data, command) = _sends[_nextSend++];
                if (data is not null) game.SendPlayerData(poll.Player, data);
                else game.SendCommand(poll.Player, command!);
            }
            var player = _match.Script.Players[_slot];
            if (!player.IsPresent(tick)) return;
            var held = _match.Script.Actions.OfType<ScriptedInput>().LastOrDefault(i => i.Player == _slot && tick >= i.Tick && tick - i.Tick < i.Ticks);
            poll.SetInput(held?.Input ?? default, repeatable: false);
        }

        private unsafe void Verified(CallbackTickVerified verified)
        {
            var frame = (Frame)verified.Frame;
            if (frame.Number > 0 && frame.Number % ChecksumEvery == 0)
            {
                Checksums.Add($"checksum tick={frame.Number} value={(ulong)frame.CalculateChecksum():x16}");
            }
            GameOver |= frame.Global->IsGameOver;
            BothJoined = frame.GetPlayerData(0) is not null && frame.GetPlayerData(1) is not null;
        }
    }
}
