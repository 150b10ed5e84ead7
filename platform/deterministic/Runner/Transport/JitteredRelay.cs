namespace Vallorin.Deterministic;

/// <summary>
/// An in-process lockstep relay that delays what it carries by a seeded jitter; the headless runner's online
/// sessions (<c>sim --rollback-jitter</c>) and the runner's tests play on it. Each message, on its way to the relay
/// and again on its way to each client, waits a pseudo-random 0 to <see cref="MaxDelaySteps"/> steps drawn from the
/// seed, so each player's input reaches the others late and out of order; the same seed and the same calls give the
/// same deliveries. What the relay does with a message is <see cref="LockstepRelay"/>'s, with no deadline: a tick
/// waits for every connected player. Time moves only through <see cref="Advance"/>. A room for sessions that start
/// from a snapshot begins after that snapshot's tick.
/// </summary>
public sealed class JitteredRelay : IRelayOutput
{
    private readonly List<Message> _toRelay = [];
    private readonly LockstepRelay _rules;
    private readonly JitteredRelayClient?[] _clients;
    private readonly HashSet<(int Player, int Tick)> _tampered = [];
    private readonly List<int> _mismatches = [];
    private readonly List<IRelayRecipient> _spectators = [];
    private ulong _rng;
    private long _sequence;

    /// <param name="startTick">The tick the sessions start from: the relay confirms from the next one on.</param>
    public JitteredRelay(int playerCount, int maxDelaySteps, ulong seed, int startTick = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxDelaySteps);
        _rules = new LockstepRelay(playerCount, startTick);
        PlayerCount = playerCount;
        MaxDelaySteps = maxDelaySteps;
        _rng = seed;
        _clients = new JitteredRelayClient?[playerCount];
    }

    public int PlayerCount { get; }

    public int MaxDelaySteps { get; }

    /// <summary>Steps taken so far.</summary>
    public int Step { get; private set; }

    /// <summary>The last tick the relay confirmed.</summary>
    public int ConfirmedTick => _rules.ConfirmedTick;

    /// <summary>Ticks whose checksums differed.</summary>
    public IReadOnlyList<int> ChecksumMismatches => _mismatches;

    /// <summary>Connects a client that plays <paramref name="player"/>; its actor number is the slot index + 1.</summary>
    public IDeterministicTransport Connect(PlayerSlot player)
    {
        if (!player.IsValid || player.Index >= PlayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(player), player, $"The room has {PlayerCount} player slots.");
        }
        if (_clients[player.Index] is not null)
        {
            throw new InvalidOperationException($"{player} already has a client.");
        }
        var client = new JitteredRelayClient(this, player.Index + 1, [player]);
        if (!_rules.SeatPlayer(client.ActorNumber, player))
        {
            throw new InvalidOperationException($"The room is full: {LockstepRelay.MaxMembers} places.");
        }
        _clients[player.Index] = client;
        return client;
    }

    /// <summary>Connects a spectator: it receives every confirmed record and sends nothing.</summary>
    public IDeterministicTransport ConnectSpectator()
    {
        var client = new JitteredRelayClient(this, PlayerCount + 1 + _spectators.Count, []);
        if (!_rules.SeatSpectator(client.ActorNumber))
        {
            throw new InvalidOperationException($"The room is full: {LockstepRelay.MaxMembers} places.");
        }
        _spectators.Add(client);
        return client;
    }

    /// <summary>
    /// Connects a spectator whose deliveries are handed on a round at a time (<see cref="SpectatorFeed.TakeRound"/>), so
    /// that its session can run on a thread of its own, behind the relay, and still see exactly what a spectator of
    /// <see cref="ConnectSpectator"/> serviced at those points would.
    /// </summary>
    public SpectatorFeed ConnectSpectatorFeed()
    {
        var feed = new SpectatorFeed(PlayerCount + 1 + _spectators.Count);
        _spectators.Add(feed);
        return feed;
    }

    /// <summary>From now on the relay substitutes the player's records.</summary>
    public void Disconnect(PlayerSlot player)
    {
        if (player.IsValid && player.Index < PlayerCount)
        {
            _rules.Unseat(_rules.ActorOf(player));
            _clients[player.Index] = null;
        }
    }

    /// <summary>Makes the relay see a wrong checksum from <paramref name="player"/> for <paramref name="tick"/>.</summary>
    public void TamperChecksum(PlayerSlot player, int tick) => _tampered.Add((player.Index, tick));

    /// <summary>One step: the messages due reach the relay, which confirms what it can and sends it on.</summary>
    public void Advance()
    {
        Step++;
        foreach (var message in TakeDue(_toRelay, Step))
        {
            Receive(message);
        }
        _rules.Update(this);
    }

    internal void Send(Message message)
    {
        message.Due = Step + Delay();
        message.Sequence = _sequence++;
        _toRelay.Add(message);
    }

    internal void Leave(JitteredRelayClient client)
    {
        _rules.Unseat(client.ActorNumber);
        var slot = Array.IndexOf(_clients, client);
        if (slot >= 0)
        {
            _clients[slot] = null;
        }
    }

    internal static List<Message> TakeDue(List<Message> queue, int step)
    {
        var due = queue.FindAll(m => m.Due <= step);
        queue.RemoveAll(m => m.Due <= step);
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        return due;
    }

    private void Receive(Message message)
    {
        var refused = message.Checksum is { } checksum
            ? _rules.SubmitChecksum(message.Actor, message.Tick, _tampered.Contains((message.Player, message.Tick)) ? ~checksum : checksum)
            : _rules.SubmitInput(message.Actor, message.Tick, PlayerSlot.FromIndex(message.Player), message.Data, message.Rpc, message.Flags);
        // Late records (their tick confirmed by substitution) are part of the game; anything else is a fault of the sender.
        if (refused is not (RelayRefusal.None or RelayRefusal.TooLate or RelayRefusal.NotMember))
        {
            Log.Warning($"Jittered relay: refused a message of actor {message.Actor} for tick {message.Tick}: {refused}.");
        }
    }

    void IRelayOutput.OnConfirmed(int tick, PlayerSlot player, RelayRecord record)
    {
        foreach (var client in Recipients())
        {
            client.Deliver(new Message { Tick = tick, Player = player.Index, Data = record.Data, Rpc = record.Rpc, Flags = record.Flags },
                Step + Delay(), _sequence++);
        }
    }

    void IRelayOutput.OnChecksumMismatch(int tick)
    {
        _mismatches.Add(tick);
        foreach (var client in Recipients())
        {
            client.Deliver(new Message { Tick = tick, Mismatch = true }, Step + Delay(), _sequence++);
        }
    }

    private IEnumerable<IRelayRecipient> Recipients()
    {
        foreach (var client in _clients)
        {
            if (client is not null)
            {
                yield return client;
            }
        }
        foreach (var spectator in _spectators)
        {
            if (!spectator.HasLeft)
            {
                yield return spectator;
            }
        }
    }

    // SplitMix64: a fixed, seedable sequence, so a seed always gives the same delays.
    private int Delay()
    {
        if (MaxDelaySteps == 0)
        {
            return 0;
        }
        var z = _rng += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z % (ulong)(MaxDelaySteps + 1));
    }

    internal sealed class Message
    {
        public int Actor { get; init; }

        public int Tick { get; init; }

        public int Player { get; init; }

        public byte[] Data { get; init; } = [];

        public byte[]? Rpc { get; init; }

        public DeterministicInputFlags Flags { get; init; }

        public ulong? Checksum { get; init; }

        public bool Mismatch { get; init; }

        public int Due { get; set; }

        public long Sequence { get; set; }
    }
}
