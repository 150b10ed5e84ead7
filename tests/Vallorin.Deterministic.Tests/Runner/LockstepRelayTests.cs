/*
 * Drives LockstepRelay directly, with no sessions or transport. Members are seated first, then
 * they submit inputs and checksums, which the relay stores or refuses at once with a RelayRefusal.
 * Only Update moves the confirmed tick forward and compares checksums, reporting both through an
 * Output that keeps them in call order. Tests therefore submit, update and then read the output by
 * position: with two players each confirmed tick adds two entries, slot 0 before slot 1.
 */
using System.Buffers.Binary;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Runner;

public sealed class LockstepRelayTests
{
    /// <summary>
    /// The pair of flags on a record the relay filled in itself because the player's own was
    /// missing.
    /// </summary>
    private const DeterministicInputFlags Substituted = DeterministicInputFlags.PlayerNotPresent | DeterministicInputFlags.ReplacedByServer;

    private sealed class Output : IRelayOutput
    {
        public List<(int Tick, int Player, RelayRecord Record)> Confirmed { get; } = [];

        public List<int> Mismatches { get; } = [];

        public void OnConfirmed(int tick, PlayerSlot player, RelayRecord record) => Confirmed.Add((tick, player.Index, record));

        public void OnChecksumMismatch(int tick) => Mismatches.Add(tick);
    }

    /// <summary>Two players on actors 10 and 20, and a spectator on actor 30.</summary>
    private static LockstepRelay Room(bool keepHistory = false)
    {
        var relay = new LockstepRelay(2, keepHistory: keepHistory);
        Assert.True(relay.SeatPlayer(10, 0));
        Assert.True(relay.SeatPlayer(20, 1));
        Assert.True(relay.SeatSpectator(30));
        return relay;
    }

    [Fact]
    public void ATickIsConfirmedInOrderOnceEveryPresentRecordIsIn()
    {
        var relay = Room(keepHistory: true);
        var output = new Output();
        // Player 0 sends tick 2 before tick 1, which is accepted. Nothing can be confirmed yet,
        // because tick 1 still lacks player 1, and a complete tick 2 may not overtake it.
        Assert.Equal(RelayRefusal.None, relay.SubmitInput(10, 2, 0, [2], null, DeterministicInputFlags.None));
        Assert.Equal(RelayRefusal.None, relay.SubmitInput(20, 2, 1, [2], null, DeterministicInputFlags.None));
        Assert.Equal(RelayRefusal.None, relay.SubmitInput(10, 1, 0, [1], null, DeterministicInputFlags.None));
        relay.Update(output);
        Assert.Empty(output.Confirmed);

        // The one missing record releases both ticks in a single update.
        Assert.Equal(RelayRefusal.None, relay.SubmitInput(20, 1, 1, [1], null, DeterministicInputFlags.None));
        relay.Update(output);

        Assert.Equal([(1, 0), (1, 1), (2, 0), (2, 1)], output.Confirmed.Select(c => (c.Tick, c.Player)));
        Assert.All(output.Confirmed, c => Assert.Equal([(byte)c.Tick], c.Record.Data));
        Assert.Equal(2, relay.ConfirmedTick);
        // History counts ticks, not records: four records were confirmed, but there are two
        // entries.
        Assert.Equal(2, relay.History.Count);
        Assert.Equal(RelayRefusal.TooLate, relay.SubmitInput(10, 2, 0, [9], null, DeterministicInputFlags.None));
    }

    [Fact]
    public void AnAbsentOrLatePlayerIsSubstitutedByItsRepeatableRecordOrZeros()
    {
        var relay = Room();
        var output = new Output();
        // Player 0's tick 1 record may be repeated, player 1's may not; that decides what each of
        // them gets for tick 2.
        relay.SubmitInput(10, 1, 0, [7], null, DeterministicInputFlags.Repeatable);
        relay.SubmitInput(20, 1, 1, [8], [1, 2], DeterministicInputFlags.Command);
        // This later record is what lets tick 2 be confirmed without any record of its own. Had
        // nobody sent anything after tick 1, the relay would wait despite the deadline.
        relay.SubmitInput(10, 3, 0, [3], null, DeterministicInputFlags.None);
        relay.Update(output);

        // Tick 2 passes its deadline with neither record in: the repeatable one repeats without its command, the other is zeros.
        // Tick 3 is past the deadline and waits for player 1.
        relay.Update(output, deadlineTick: 2);
        Assert.Equal(2, relay.ConfirmedTick);
        // Entries 0 and 1 belong to tick 1, so 2 and 3 are the two players' records for tick 2.
        // The comparer is needed because the records hold arrays, which would otherwise be
        // compared by reference.
        Assert.Equal(new RelayRecord([7], null, DeterministicInputFlags.Repeatable | Substituted), output.Confirmed[2].Record, RecordComparer.Instance);
        Assert.Equal(new RelayRecord([], null, Substituted), output.Confirmed[3].Record, RecordComparer.Instance);

        // A player who left is substituted at once.
        relay.Unseat(20);
        // No deadline is passed here. Player 1's absence alone completes tick 3, and player 0's
        // own record is used unchanged.
        relay.Update(output);
        Assert.Equal(3, relay.ConfirmedTick);
        Assert.Equal([3], output.Confirmed[^2].Record.Data);
        Assert.Equal(Substituted, output.Confirmed[^1].Record.Flags);

        // The player's own flag 4 is the relay's to set, never the sender's.
        relay.SubmitInput(10, 4, 0, [4], null, DeterministicInputFlags.ReplacedByServer);
        relay.Update(output);
        Assert.Equal(DeterministicInputFlags.None, output.Confirmed[^2].Record.Flags);
    }

    [Fact]
    public void ATickNobodySentWaitsWhateverTheDeadline()
    {
        var relay = Room();
        var output = new Output();
        relay.SubmitInput(10, 1, 0, [1], null, DeterministicInputFlags.None);
        // With both gone nobody is waited for, and the deadline of 1000 is far behind, so only the
        // lack of records can hold tick 2 back.
        relay.Unseat(10);
        relay.Unseat(20);

        relay.Update(output, deadlineTick: 1000);

        // Tick 1 had a record; nothing after it did, so a room everyone left stops instead of confirming for ever.
        Assert.Equal(1, relay.ConfirmedTick);
    }

    [Fact]
    public void PlayerDataCarriesTheSendersActorNumberAndCommandsDoNot()
    {
        var relay = Room();
        var output = new Output();
        // Without the Command flag the extra bytes count as player data, and the relay appends the
        // actor number as four little-endian bytes: 5, 6, 10, 0, 0, 0. It is the actor number 10
        // and not the slot 0.
        relay.SubmitInput(10, 1, 0, [], [5, 6], DeterministicInputFlags.None);
        relay.SubmitInput(20, 1, 1, [], [5, 6], DeterministicInputFlags.Command);
        relay.Update(output);

        var data = output.Confirmed[0].Record.Rpc!;
        Assert.Equal([5, 6], data[..2]);
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(2)));
        Assert.Equal([5, 6], output.Confirmed[1].Record.Rpc);
    }

    [Fact]
    public void PlayerDataTheServerRefusesIsNotTaken()
    {
        // The check sees the sender's actor number and the data. Here it accepts only data whose
        // first byte is that number, so actor 3 may send 3 but not 4.
        var relay = new LockstepRelay(1) { PlayerDataCheck = (actor, data) => data.Span[0] == actor };
        relay.SeatPlayer(3, 0);
        Assert.Equal(RelayRefusal.ForeignPlayerData, relay.SubmitInput(3, 1, 0, [], [4], DeterministicInputFlags.None));
        // The same tick is accepted on the second try and not called a duplicate, so a refused
        // record leaves its place free.
        Assert.Equal(RelayRefusal.None, relay.SubmitInput(3, 1, 0, [], [3], DeterministicInputFlags.None));
    }

    /// <summary>
    /// Each row gives a label, actor, slot, tick and expected refusal. The duplicate row relies on
    /// the test having submitted tick 5 for player 0 beforehand, and the last row is one tick past
    /// the limit counted from confirmed tick 0.
    /// </summary>
    public static TheoryData<string, int, int, int, RelayRefusal> ForgedInputs => new()
    {
        { "another slot", 10, 1, 1, RelayRefusal.ForeignSlot },
        { "a spectator", 30, 0, 1, RelayRefusal.Spectator },
        { "a stranger", 99, 0, 1, RelayRefusal.NotMember },
        { "twice for one tick", 10, 0, 5, RelayRefusal.Duplicate },
        { "too far ahead", 10, 0, LockstepRelay.MaxTicksAhead + 1, RelayRefusal.TooFarAhead },
    };

    [Theory]
    [MemberData(nameof(ForgedInputs))]
    public void ForgedInputIsRefusedAndChangesNothing(string what, int actor, int slot, int tick, RelayRefusal refusal)
    {
        var relay = Room();
        var output = new Output();
        relay.SubmitInput(10, 5, 0, [1], null, DeterministicInputFlags.None);

        // SubmitInput takes the tick before the slot, the reverse of the rows' order. The label is
        // the assertion message, so a failure names its case.
        Assert.True(refusal == relay.SubmitInput(actor, tick, slot, [9], null, DeterministicInputFlags.None), what);

        for (var t = 1; t <= 5; t++)
        {
            // Player 0's tick 5 is already in. Forged records carry 9 and the proper ones 1, so a
            // stored forgery would show up in the confirmed data.
            if (t < 5) relay.SubmitInput(10, t, 0, [1], null, DeterministicInputFlags.None);
            relay.SubmitInput(20, t, 1, [1], null, DeterministicInputFlags.None);
        }
        relay.Update(output);
        Assert.Equal(5, relay.ConfirmedTick);
        Assert.All(output.Confirmed, c => Assert.Equal([1], c.Record.Data));
    }

    [Fact]
    public void OversizedRecordsAreRefused()
    {
        var relay = Room();
        // The data and the extra bytes have separate limits, and each call exceeds just one of
        // them by a single byte.
        Assert.Equal(RelayRefusal.TooLarge, relay.SubmitInput(10, 1, 0, new byte[LockstepRelay.MaxDataBytes + 1], null, DeterministicInputFlags.None));
        Assert.Equal(RelayRefusal.TooLarge, relay.SubmitInput(10, 1, 0, [], new byte[LockstepRelay.MaxRpcBytes + 1], DeterministicInputFlags.Command));
    }

    [Fact]
    public void ChecksumsOfAConfirmedTickAreComparedOnceAmongPresentPlayers()
    {
        var relay = Room();
        var output = new Output();
        for (var t = 1; t <= 3; t++)
        {
            relay.SubmitInput(10, t, 0, [], null, DeterministicInputFlags.None);
            relay.SubmitInput(20, t, 1, [], null, DeterministicInputFlags.None);
        }
        // No tick is confirmed before the first update, so even a checksum for tick 1 comes too
        // early, although its inputs are in.
        Assert.Equal(RelayRefusal.TooFarAhead, relay.SubmitChecksum(10, 1, 5));
        relay.Update(output);

        Assert.Equal(RelayRefusal.Spectator, relay.SubmitChecksum(30, 1, 5));
        Assert.Equal(RelayRefusal.None, relay.SubmitChecksum(10, 1, 5));
        // The first value stays. If 6 had replaced 5, tick 1 would disagree with player 1's
        // checksum and appear among the mismatches.
        Assert.Equal(RelayRefusal.Duplicate, relay.SubmitChecksum(10, 1, 6));
        relay.SubmitChecksum(20, 1, 5);
        relay.SubmitChecksum(10, 2, 5);
        relay.SubmitChecksum(20, 2, 6);
        relay.SubmitChecksum(10, 3, 5);
        relay.Update(output);
        // The second update must not report tick 2 again.
        relay.Update(output);
        Assert.Equal([2], output.Mismatches);

        // Tick 3 waits for player 1 until it leaves; then the one checksum left agrees with itself.
        relay.Unseat(20);
        relay.Update(output);
        Assert.Equal([2], output.Mismatches);
    }

    [Fact]
    public void PlayersAndSpectatorsShareTheSixPlaces()
    {
        var relay = new LockstepRelay(2);
        Assert.True(relay.SeatPlayer(1, 0));
        // Refused because slot 0 is taken; the next call is refused because actor 1 already has a
        // seat.
        Assert.False(relay.SeatPlayer(2, 0));
        Assert.False(relay.SeatSpectator(1));
        // Actors 2 to 6 take the five places left beside the player. Slot 1 is still free, yet
        // actor 7 cannot have it until someone leaves.
        for (var actor = 2; actor <= 6; actor++)
        {
            Assert.True(relay.SeatSpectator(actor));
        }
        Assert.False(relay.SeatPlayer(7, 1));
        Assert.False(relay.SeatSpectator(7));

        relay.Unseat(6);
        Assert.True(relay.SeatPlayer(7, 1));
        Assert.Equal(PlayerSlot.FromIndex(1), relay.SlotOf(7));
        Assert.Equal(PlayerSlot.None, relay.SlotOf(2));
    }

    private sealed class RecordComparer : IEqualityComparer<RelayRecord>
    {
        public static readonly RecordComparer Instance = new();

        /// <summary>
        /// Compares contents, and keeps a null Rpc apart from an empty one, so a record without
        /// extra bytes does not equal one with zero of them.
        /// </summary>
        public bool Equals(RelayRecord? a, RelayRecord? b) =>
            a is not null && b is not null && a.Data.SequenceEqual(b.Data) && a.Flags == b.Flags
            && (a.Rpc ?? []).SequenceEqual(b.Rpc ?? []) && (a.Rpc is null) == (b.Rpc is null);

        /// <summary>
        /// Equal records have equal flags, so hashing the flags alone agrees with Equals.
        /// </summary>
        public int GetHashCode(RelayRecord record) => record.Flags.GetHashCode();
    }
}
