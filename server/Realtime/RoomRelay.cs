using Vallorin.Deterministic;
using Vallorin.Services.Realtime;

namespace Vallorin.Server.Realtime;

/// <summary>
/// A room's lockstep relay on the network: the rules are <see cref="LockstepRelay"/>'s; this adds the tick clock that
/// sets the deadline, and turns each confirmed tick into one message for every member. The clock starts with the first
/// record, since members start their sessions only once they have read the start properties.
/// </summary>
internal sealed class RoomRelay : IRelayOutput
{
    private readonly RealtimeWriter _writer = new();
    private readonly RelayRecord[] _tick;
    private readonly Action<ReadOnlySpan<byte>> _broadcast;
    private readonly int _tickRate;
    private readonly long _deadlineMs;
    private long? _clockStartMs;

    public RoomRelay(IReadOnlyList<string> slots, int playerCount, int tickRate, TimeSpan deadline, Action<ReadOnlySpan<byte>> broadcast,
        Func<int, ReadOnlyMemory<byte>, bool>? playerDataCheck = null)
    {
        Slots = slots;
        Rules = new LockstepRelay(playerCount, keepHistory: true) { PlayerDataCheck = playerDataCheck };
        _tick = new RelayRecord[playerCount];
        _broadcast = broadcast;
        _tickRate = tickRate;
        _deadlineMs = (long)deadline.TotalMilliseconds;
    }

    /// <summary>The backend id seated on each slot, from the room's sides.</summary>
    public IReadOnlyList<string> Slots { get; }

    public LockstepRelay Rules { get; }

    /// <summary>Ticks whose checksums differed, for the log and the tests.</summary>
    public List<int> Mismatches { get; } = [];

    public PlayerSlot SlotFor(string userId)
    {
        var index = Slots.ToList().IndexOf(userId);
        return index < 0 ? PlayerSlot.None : PlayerSlot.FromIndex(index);
    }

    public RelayRefusal Input(int actor, int tick, PlayerSlot player, ReadOnlySpan<byte> data, byte[]? rpc, DeterministicInputFlags flags, long nowMs)
    {
        var refused = Rules.SubmitInput(actor, tick, player, data, rpc, flags);
        if (refused == RelayRefusal.None)
        {
            _clockStartMs ??= nowMs;
        }
        return refused;
    }

    /// <summary>Confirms what it can: what is complete, and what the deadline gives up on.</summary>
    public void Update(long nowMs)
    {
        var deadline = 0;
        if (_clockStartMs is { } start && nowMs - start > _deadlineMs)
        {
            deadline = Rules.StartTick + (int)Math.Min(int.MaxValue / 2, (nowMs - start - _deadlineMs) * _tickRate / 1000);
        }
        Rules.Update(this, deadline);
    }

    /// <summary>The message of a confirmed tick, for a member who catches up from the history.</summary>
    public ReadOnlySpan<byte> Encode(int tick, IReadOnlyList<RelayRecord> records)
    {
        _writer.Begin(RealtimeMessage.ConfirmedTick).I32(tick).U8(records.Count);
        foreach (var record in records)
        {
            _writer.U8((byte)record.Flags).Bytes(record.Data).OptionalBytes(record.Rpc);
        }
        return _writer.Written;
    }

    void IRelayOutput.OnConfirmed(int tick, PlayerSlot player, RelayRecord record)
    {
        _tick[player.Index] = record;
        if (player.Index == _tick.Length - 1)
        {
            _broadcast(Encode(tick, _tick));
        }
    }

    void IRelayOutput.OnChecksumMismatch(int tick)
    {
        Mismatches.Add(tick);
        _broadcast(_writer.Begin(RealtimeMessage.ChecksumMismatch).I32(tick).Written);
    }
}
