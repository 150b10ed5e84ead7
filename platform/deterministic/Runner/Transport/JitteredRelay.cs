using System.Buffers.Binary;

namespace Vallorin.Deterministic;

/// <summary>
/// An in-process lockstep relay that delays what it carries by a seeded jitter; the headless runner's online
/// sessions (<c>sim --rollback-jitter</c>) and the runner's tests play on it. Each message, on its way to the relay
/// and again on its way to each client, waits a pseudo-random 0 to <see cref="MaxDelaySteps"/> steps drawn from the
/// seed, so each player's input reaches the others late and out of order; the same seed and the same calls give the
/// same deliveries.
/// The relay confirms a tick when every player's record has arrived (a player without a client is substituted:
/// its last record if repeatable, else zeros, flagged 2 | 4), appends the sender's actor number to player data,
/// and compares checksums per tick. Time moves only through <see cref="Advance"/>. A room for sessions that start
/// from a snapshot begins after that snapshot's tick.
/// </summary>
public sealed class JitteredRelay
{
    private readonly List<Message> _toRelay = [];
    private readonly SortedDictionary<int, RelayTick> _pending = [];
    private readonly SortedDictionary<int, ulong?[]> _checksums = [];
    private readonly JitteredRelayClient?[] _clients;
    private readonly Record?[] _lastRecords;
    private readonly HashSet<(int Player, int Tick)> _tampered = [];
    private readonly List<int> _mismatches = [];
    private readonly List<IRelayRecipient> _spectators = [];
    private ulong _rng;
    private long _sequence;

    /// <param name="startTick">The tick the sessions start from: the relay confirms from the next one on.</param>
    public JitteredRelay(int playerCount, int maxDelaySteps, ulong seed, int startTick = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(playerCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(playerCount, DeterministicConfig.MaxInputSlots);
        ArgumentOutOfRangeException.ThrowIfNegative(maxDelaySteps);
        ArgumentOutOfRangeException.ThrowIfNegative(startTick);
        PlayerCount = playerCount;
        ConfirmedTick = startTick;
        MaxDelaySteps = maxDelaySteps;
        _rng = seed;
        _clients = new JitteredRelayClient?[playerCount];
        _lastRecords = new Record?[playerCount];
    }

    public int PlayerCount { get; }

    public int MaxDelaySteps { get; }

    /// <summary>Steps taken so far.</summary>
    public int Step { get; private set; }

    /// <summary>The last tick the relay confirmed.</summary>
    public int ConfirmedTick { get; private set; }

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
        _clients[player.Index] = client;
        return client;
    }

    /// <summary>Connects a spectator: it receives every confirmed record and sends nothing.</summary>
    public IDeterministicTransport ConnectSpectator()
    {
        var client = new JitteredRelayClient(this, PlayerCount + 1 + _spectators.Count, []);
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
        Confirm();
        CompareChecksums();
    }

    internal void Send(Message message)
    {
        message.Due = Step + Delay();
        message.Sequence = _sequence++;
        _toRelay.Add(message);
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
        if (message.Checksum is { } checksum)
        {
            if (message.Tick <= 0)
            {
                return;
            }
            if (!_checksums.TryGetValue(message.Tick, out var values))
            {
                values = new ulong?[PlayerCount];
                _checksums.Add(message.Tick, values);
            }
            values[message.Player] = _tampered.Contains((message.Player, message.Tick)) ? ~checksum : checksum;
            return;
        }
        // A record for a tick the relay already confirmed (by substitution) comes too late and is dropped.
        if (message.Tick <= ConfirmedTick)
        {
            return;
        }
        if (!_pending.TryGetValue(message.Tick, out var tick))
        {
            tick = new RelayTick(PlayerCount);
            _pending.Add(message.Tick, tick);
        }
        var rpc = message.Rpc;
        if (rpc is not null && (message.Flags & DeterministicInputFlags.Command) == 0)
        {
            rpc = AppendActor(rpc, message.Player + 1);
        }
        tick.Records[message.Player] = new Record(message.Data, rpc, message.Flags);
    }

    private void Confirm()
    {
        while (true)
        {
            var number = ConfirmedTick + 1;
            _pending.TryGetValue(number, out var tick);
            var records = new Record[PlayerCount];
            for (var p = 0; p < PlayerCount; p++)
            {
                if (tick?.Records[p] is { } record)
                {
                    records[p] = record;
                }
                else if (_clients[p] is null)
                {
                    records[p] = Substitute(p);
                }
                else
                {
                    return;
                }
            }
            _pending.Remove(number);
            ConfirmedTick = number;
            for (var p = 0; p < PlayerCount; p++)
            {
                _lastRecords[p] = records[p];
                foreach (var client in Recipients())
                {
                    client.Deliver(new Message { Tick = number, Player = p, Data = records[p].Data, Rpc = records[p].Rpc, Flags = records[p].Flags },
                        Step + Delay(), _sequence++);
                }
            }
        }
    }

    private Record Substitute(int player)
    {
        const DeterministicInputFlags substituted = DeterministicInputFlags.PlayerNotPresent | DeterministicInputFlags.ReplacedByServer;
        var last = _lastRecords[player];
        return last is not null && (last.Flags & DeterministicInputFlags.Repeatable) != 0
            ? new Record(last.Data, null, (last.Flags & ~DeterministicInputFlags.Command) | substituted)
            : new Record([], null, substituted);
    }

    private void CompareChecksums()
    {
        foreach (var (tick, values) in _checksums.ToArray())
        {
            var complete = true;
            for (var p = 0; p < PlayerCount; p++)
            {
                complete &= values[p] is not null || _clients[p] is null;
            }
            if (!complete)
            {
                continue;
            }
            _checksums.Remove(tick);
            ulong? first = null;
            var mismatch = false;
            foreach (var value in values)
            {
                if (value is { } v)
                {
                    mismatch |= first is { } f && f != v;
                    first ??= v;
                }
            }
            if (mismatch)
            {
                _mismatches.Add(tick);
                foreach (var client in Recipients())
                {
                    client.Deliver(new Message { Tick = tick, Mismatch = true }, Step + Delay(), _sequence++);
                }
            }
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

    private static byte[] AppendActor(byte[] data, int actor)
    {
        var bytes = new byte[data.Length + 4];
        data.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(data.Length), actor);
        return bytes;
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

    private sealed record Record(byte[] Data, byte[]? Rpc, DeterministicInputFlags Flags);

    private sealed class RelayTick(int players)
    {
        public Record?[] Records { get; } = new Record?[players];
    }
}
