using Vallorin.Deterministic;

namespace Vallorin.Services.Realtime;

/// <summary>
/// The realtime client as the lockstep session's transport: input records and checksums go to the room's relay on the
/// server, and the relay's confirmed ticks and checksum verdicts come back. It listens from the moment the room is
/// joined, so the relay's start and the history a member catches up from are kept until the session takes them, and
/// <see cref="Service"/> services the client itself, so the session's update receives what came.
/// </summary>
public sealed class RealtimeTransport : IDeterministicTransport, IRealtimeCallbacks, IDisposable
{
    private readonly RealtimeClient _client;
    private readonly List<Arrival> _inbox = [];

    // Commands and player data this member sent, by tick, until the relay confirms the tick; and those the relay gave
    // up on (it stood in for the record, which came too late), to ride the next record that carries nothing.
    private readonly SortedDictionary<int, (byte[] Rpc, DeterministicInputFlags Flags)> _sentExtras = [];
    private readonly Queue<(byte[] Rpc, DeterministicInputFlags Flags)> _resend = new();
    private PlayerSlot[] _localPlayers = [];
    private bool _left;

    public RealtimeTransport(RealtimeClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        _client = client;
        client.AddCallbackTarget(this);
    }

    /// <summary>The relay has told this member its place: <see cref="PlayerCount"/>, <see cref="LocalPlayers"/> and <see cref="StartTick"/> hold.</summary>
    public bool IsRelayStarted { get; private set; }

    /// <summary>The relay's player count: the room's places.</summary>
    public int PlayerCount { get; private set; }

    /// <summary>The tick the relay confirms after.</summary>
    public int StartTick { get; private set; }

    /// <summary>The newest tick the relay confirmed to this member.</summary>
    public int LastConfirmedTick { get; private set; }

    public RealtimeClient Client => _client;

    public int ActorNumber => _client.LocalActorNumber;

    public IReadOnlyList<PlayerSlot> LocalPlayers => _localPlayers;

    public double RoundTripTimeMs => _client.RoundTripTimeMs;

    public void SendInput(int tick, PlayerSlot player, ReadOnlySpan<byte> data, byte[]? rpc, DeterministicInputFlags flags)
    {
        // Off line the record is lost, and the relay's deadline stands in for it; the session corrects by rollback.
        if (_left)
        {
            return;
        }
        if (rpc is null && _resend.TryDequeue(out var late))
        {
            rpc = late.Rpc;
            flags = (flags & ~DeterministicInputFlags.Command) | late.Flags;
        }
        if (rpc is not null)
        {
            // A tick the relay has confirmed already takes nothing more: what it carries waits for the next record.
            if (tick <= LastConfirmedTick) _resend.Enqueue((rpc, flags & DeterministicInputFlags.Command));
            else _sentExtras[tick] = (rpc, flags & DeterministicInputFlags.Command);
        }
        _client.SendInput(tick, player.Index, (byte)flags, data, rpc);
    }

    public void SendChecksum(int tick, ulong checksum)
    {
        if (!_left && _localPlayers.Length > 0)
        {
            _client.SendChecksum(tick, checksum);
        }
    }

    public void Service(IDeterministicTransportListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_left)
        {
            return;
        }
        _client.Service();
        // By index: a listener may not add arrivals, but the list is cleared only once every one is told.
        for (var i = 0; i < _inbox.Count; i++)
        {
            var arrival = _inbox[i];
            if (arrival.Records is null)
            {
                listener.OnChecksumMismatch(arrival.Tick);
                continue;
            }
            for (var p = 0; p < arrival.Records.Count; p++)
            {
                var (flags, data, extra) = arrival.Records[p];
                listener.OnConfirmedInput(arrival.Tick, PlayerSlot.FromIndex(p), data, extra, (DeterministicInputFlags)flags);
            }
        }
        _inbox.Clear();
    }

    /// <summary>Leaves the room and stops listening.</summary>
    public void Leave()
    {
        if (_left)
        {
            return;
        }
        _left = true;
        _inbox.Clear();
        _client.RemoveCallbackTarget(this);
        _client.OpLeaveRoom();
    }

    public void Dispose() => Leave();

    void IRealtimeCallbacks.OnRelayStarted(int playerCount, int slot, int startTick)
    {
        // A member who comes back is told again: the place is the same, and the history follows.
        PlayerCount = playerCount;
        StartTick = startTick;
        _localPlayers = slot >= 0 && slot < playerCount ? [PlayerSlot.FromIndex(slot)] : [];
        IsRelayStarted = true;
    }

    void IRealtimeCallbacks.OnConfirmedTick(int tick, IReadOnlyList<(byte Flags, byte[] Data, byte[]? Extra)> records)
    {
        // History sent again after a rejoin repeats ticks already kept; the session ignores those it verified.
        if (tick > LastConfirmedTick)
        {
            LastConfirmedTick = tick;
        }
        // A command or a player's data whose record the relay stood in for would be lost: it goes again.
        while (_sentExtras.Count > 0 && _sentExtras.First() is var (sent, extra) && sent <= tick)
        {
            _sentExtras.Remove(sent);
            var own = _localPlayers.Length > 0 ? _localPlayers[0].Index : -1;
            if (sent == tick && own >= 0 && own < records.Count && (records[own].Flags & (byte)DeterministicInputFlags.ReplacedByServer) != 0)
            {
                _resend.Enqueue(extra);
            }
        }
        _inbox.Add(new Arrival(tick, records));
    }

    void IRealtimeCallbacks.OnChecksumMismatch(int tick) => _inbox.Add(new Arrival(tick, null));

    private readonly record struct Arrival(int Tick, IReadOnlyList<(byte Flags, byte[] Data, byte[]? Extra)>? Records);
}
