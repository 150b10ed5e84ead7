using System.Buffers.Binary;

namespace Vallorin.Deterministic;

/// <summary>
/// The lockstep relay's rules, free of any clock or network: the server's relay and the in-process jittered relay both
/// run them, so they are written and tested once.
/// <list type="bullet">
/// <item>Members are actors: a player seated on one slot, or a spectator. Players and spectators together take at most
/// <see cref="MaxMembers"/> places.</item>
/// <item>An actor sends records only for its own slot; a spectator sends none. Anything else is refused.</item>
/// <item>A tick is confirmed, in order, once every present player's record is in, or once it is at or before the
/// deadline the caller gives and some player has sent a record for it or a later tick. A slot with no seated player, or one whose record did not come by the deadline, is
/// substituted: its last record if that was repeatable, else zeros, flagged 2 | 4.</item>
/// <item>Player data (extra bytes without the command flag) gets the sender's actor number appended, 4 bytes little-endian.</item>
/// <item>Checksums are compared per tick once every present player's is in; a difference is reported once.</item>
/// </list>
/// </summary>
public sealed class LockstepRelay
{
    /// <summary>Places in a room: players and spectators together.</summary>
    public const int MaxMembers = PlayerSlot.MaxPlayers;

    /// <summary>Largest input record taken; the wire form of an input is a few dozen bytes.</summary>
    public const int MaxDataBytes = 1024;

    /// <summary>Largest command or player data taken.</summary>
    public const int MaxRpcBytes = 16 * 1024;

    /// <summary>How far past the last confirmed tick a record may be; a session never runs further ahead than its rollback window.</summary>
    public const int MaxTicksAhead = 1024;

    /// <summary>Checksums of a tick this far behind the confirmed one that are still incomplete are given up.</summary>
    private const int ChecksumWindow = 1024;

    private const DeterministicInputFlags Substituted = DeterministicInputFlags.PlayerNotPresent | DeterministicInputFlags.ReplacedByServer;

    // One shared record for every zero substitute, since a long match's history holds many.
    private static readonly RelayRecord Zeros = new([], null, Substituted);

    private readonly SortedDictionary<int, RelayRecord?[]> _pending = [];
    private readonly SortedDictionary<int, ulong?[]> _checksums = [];
    private readonly RelayRecord?[] _lastRecords;
    private readonly int[] _seated;
    private readonly HashSet<int> _spectators = [];
    private readonly List<RelayRecord[]>? _history;
    private int _highestTick;

    /// <param name="startTick">The tick the sessions start from: the relay confirms from the next one on.</param>
    /// <param name="keepHistory">Keep every confirmed tick, for members who join late or come back.</param>
    public LockstepRelay(int playerCount, int startTick = 0, bool keepHistory = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(playerCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(playerCount, DeterministicConfig.MaxInputSlots);
        ArgumentOutOfRangeException.ThrowIfNegative(startTick);
        PlayerCount = playerCount;
        StartTick = startTick;
        ConfirmedTick = startTick;
        _lastRecords = new RelayRecord?[playerCount];
        _seated = new int[playerCount];
        _history = keepHistory ? [] : null;
    }

    public int PlayerCount { get; }

    public int StartTick { get; }

    /// <summary>The last tick the relay confirmed.</summary>
    public int ConfirmedTick { get; private set; }

    /// <summary>Seated players and spectators.</summary>
    public int MemberCount => _seated.Count(a => a != 0) + _spectators.Count;

    /// <summary>
    /// Says whether a player's data may go out under its actor; the server checks the account it names. Null takes all.
    /// </summary>
    public Func<int, ReadOnlyMemory<byte>, bool>? PlayerDataCheck { get; init; }

    /// <summary>The confirmed records of tick <c>StartTick + 1 + i</c> at index i, when the relay keeps its history.</summary>
    public IReadOnlyList<IReadOnlyList<RelayRecord>> History => _history ?? (IReadOnlyList<IReadOnlyList<RelayRecord>>)[];

    /// <summary>Seats <paramref name="actor"/> (a positive number) on <paramref name="player"/>; false when the slot is taken, the actor already a member, or the room full.</summary>
    public bool SeatPlayer(int actor, PlayerSlot player)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(actor);
        if (!player.IsValid || player.Index >= PlayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(player), player, $"The room has {PlayerCount} player slots.");
        }
        if (_seated[player.Index] != 0 || IsMember(actor) || MemberCount >= MaxMembers)
        {
            return false;
        }
        _seated[player.Index] = actor;
        return true;
    }

    /// <summary>Seats a spectator; false when the actor is already a member or the room is full.</summary>
    public bool SeatSpectator(int actor)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(actor);
        if (IsMember(actor) || MemberCount >= MaxMembers)
        {
            return false;
        }
        _spectators.Add(actor);
        return true;
    }

    /// <summary>The actor leaves; from now on its slot, if it had one, is substituted.</summary>
    public void Unseat(int actor)
    {
        _spectators.Remove(actor);
        var slot = Array.IndexOf(_seated, actor);
        if (actor != 0 && slot >= 0)
        {
            _seated[slot] = 0;
        }
    }

    public bool IsMember(int actor) => actor != 0 && (_spectators.Contains(actor) || Array.IndexOf(_seated, actor) >= 0);

    /// <summary>The slot the actor plays, or none for a spectator or a stranger.</summary>
    public PlayerSlot SlotOf(int actor)
    {
        var slot = actor == 0 ? -1 : Array.IndexOf(_seated, actor);
        return slot < 0 ? PlayerSlot.None : PlayerSlot.FromIndex(slot);
    }

    /// <summary>The actor seated on the slot, or 0.</summary>
    public int ActorOf(PlayerSlot player) => player.IsValid && player.Index < PlayerCount ? _seated[player.Index] : 0;

    /// <summary>Takes <paramref name="actor"/>'s record of <paramref name="player"/> for <paramref name="tick"/>, or says why not.</summary>
    public RelayRefusal SubmitInput(int actor, int tick, PlayerSlot player, ReadOnlySpan<byte> data, byte[]? rpc, DeterministicInputFlags flags)
    {
        if (_spectators.Contains(actor))
        {
            return RelayRefusal.Spectator;
        }
        var own = SlotOf(actor);
        if (!own.IsValid)
        {
            return RelayRefusal.NotMember;
        }
        if (own != player)
        {
            return RelayRefusal.ForeignSlot;
        }
        if (data.Length > MaxDataBytes || rpc?.Length > MaxRpcBytes)
        {
            return RelayRefusal.TooLarge;
        }
        // A record for a tick the relay already confirmed (by substitution) comes too late.
        if (tick <= ConfirmedTick)
        {
            return RelayRefusal.TooLate;
        }
        if (tick > ConfirmedTick + MaxTicksAhead)
        {
            return RelayRefusal.TooFarAhead;
        }
        if (!_pending.TryGetValue(tick, out var records))
        {
            records = new RelayRecord?[PlayerCount];
            _pending.Add(tick, records);
        }
        if (records[player.Index] is not null)
        {
            return RelayRefusal.Duplicate;
        }
        if (rpc is not null && (flags & DeterministicInputFlags.Command) == 0)
        {
            if (PlayerDataCheck is { } check && !check(actor, rpc))
            {
                return RelayRefusal.ForeignPlayerData;
            }
            rpc = AppendActor(rpc, actor);
        }
        _highestTick = Math.Max(_highestTick, tick);
        // The relay alone decides what counts as substituted.
        records[player.Index] = new RelayRecord(data.ToArray(), rpc, flags & ~DeterministicInputFlags.ReplacedByServer);
        return RelayRefusal.None;
    }

    /// <summary>Takes a player's checksum of a confirmed tick, or says why not.</summary>
    public RelayRefusal SubmitChecksum(int actor, int tick, ulong checksum)
    {
        if (_spectators.Contains(actor))
        {
            return RelayRefusal.Spectator;
        }
        var own = SlotOf(actor);
        if (!own.IsValid)
        {
            return RelayRefusal.NotMember;
        }
        // A session checks only ticks it verified, which the relay must have confirmed first.
        if (tick <= StartTick || tick > ConfirmedTick)
        {
            return RelayRefusal.TooFarAhead;
        }
        if (tick < ConfirmedTick - ChecksumWindow)
        {
            return RelayRefusal.TooLate;
        }
        if (!_checksums.TryGetValue(tick, out var values))
        {
            values = new ulong?[PlayerCount];
            _checksums.Add(tick, values);
        }
        if (values[own.Index] is not null)
        {
            return RelayRefusal.Duplicate;
        }
        values[own.Index] = checksum;
        return RelayRefusal.None;
    }

    /// <summary>
    /// Confirms every tick it can, in order, then compares the checksums that are complete. Ticks up to
    /// <paramref name="deadlineTick"/>, and no later than the newest tick a record came for, are confirmed whatever is
    /// missing; 0 waits for every present player.
    /// </summary>
    public void Update(IRelayOutput output, int deadlineTick = 0)
    {
        ArgumentNullException.ThrowIfNull(output);
        Confirm(output, deadlineTick);
        CompareChecksums(output);
    }

    private void Confirm(IRelayOutput output, int deadlineTick)
    {
        while (true)
        {
            var number = ConfirmedTick + 1;
            _pending.TryGetValue(number, out var pending);
            // The deadline gives up only on ticks some player has already gone past, and a tick nobody sent a record
            // for waits: a room whose players all left or fell silent confirms nothing.
            var late = number <= deadlineTick && number <= _highestTick;
            if (pending is null && !late)
            {
                return;
            }
            var records = new RelayRecord[PlayerCount];
            for (var p = 0; p < PlayerCount; p++)
            {
                if (pending?[p] is { } record)
                {
                    records[p] = record;
                }
                else if (_seated[p] == 0 || late)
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
            _history?.Add(records);
            for (var p = 0; p < PlayerCount; p++)
            {
                _lastRecords[p] = records[p];
                output.OnConfirmed(number, PlayerSlot.FromIndex(p), records[p]);
            }
        }
    }

    private RelayRecord Substitute(int player)
    {
        var last = _lastRecords[player];
        return last is not null && (last.Flags & DeterministicInputFlags.Repeatable) != 0
            ? new RelayRecord(last.Data, null, (last.Flags & ~DeterministicInputFlags.Command) | Substituted)
            : Zeros;
    }

    private void CompareChecksums(IRelayOutput output)
    {
        List<int>? done = null;
        foreach (var (tick, values) in _checksums)
        {
            if (tick < ConfirmedTick - ChecksumWindow)
            {
                (done ??= []).Add(tick);
                continue;
            }
            var complete = true;
            for (var p = 0; p < PlayerCount; p++)
            {
                complete &= values[p] is not null || _seated[p] == 0;
            }
            if (!complete)
            {
                continue;
            }
            (done ??= []).Add(tick);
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
                output.OnChecksumMismatch(tick);
            }
        }
        foreach (var tick in done ?? [])
        {
            _checksums.Remove(tick);
        }
    }

    private static byte[] AppendActor(byte[] data, int actor)
    {
        var bytes = new byte[data.Length + 4];
        data.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(data.Length), actor);
        return bytes;
    }
}

/// <summary>One player's record of one tick as the relay confirms it.</summary>
public sealed record RelayRecord(byte[] Data, byte[]? Rpc, DeterministicInputFlags Flags);

/// <summary>Where the relay's confirmed ticks and checksum verdicts go.</summary>
public interface IRelayOutput
{
    /// <summary>One player's confirmed record; the players of a tick come in slot order, and ticks in order.</summary>
    void OnConfirmed(int tick, PlayerSlot player, RelayRecord record);

    /// <summary>The present players' checksums of <paramref name="tick"/> differ.</summary>
    void OnChecksumMismatch(int tick);
}

/// <summary>Why the relay refused a member's message.</summary>
public enum RelayRefusal
{
    None,

    /// <summary>The sender is no member of the room.</summary>
    NotMember,

    /// <summary>A spectator sends nothing.</summary>
    Spectator,

    /// <summary>A player sends only for its own slot.</summary>
    ForeignSlot,

    /// <summary>Player data that names another account.</summary>
    ForeignPlayerData,

    TooLarge,

    /// <summary>The tick is already confirmed (or its checksums given up).</summary>
    TooLate,

    /// <summary>The tick is further ahead than a session can be, or a checksum of a tick not yet confirmed.</summary>
    TooFarAhead,

    /// <summary>That slot's record or checksum of that tick is already in.</summary>
    Duplicate,
}
