using System.Buffers.Binary;
using Vallorin.Deterministic;
using Vallorin.Server.Realtime;
using Vallorin.Services.Realtime;

namespace Vallorin.Server.Tests.Realtime;

public sealed class RelayTrafficTests
{
    private const DeterministicInputFlags Substituted = DeterministicInputFlags.PlayerNotPresent | DeterministicInputFlags.ReplacedByServer;

    /// <summary>A started match in room "match": A (master) on slot 0, B on slot 1, and a spectator S.</summary>
    private sealed class Match : IDisposable
    {
        public Match(TestServer server)
        {
            (BId, BToken) = RealtimeTestClient.Account(server);
            A = RealtimeTestClient.LogIn(server, "Alice0001");
            B = RealtimeTestClient.Open(server.Host.RealtimePort);
            B.Hello(BId, BToken, "Bob0002");
            B.Expect(RealtimeMessage.Welcome);
            S = RealtimeTestClient.LogIn(server, "Sam0003");
            A.Create("match");
            AActor = Messages.Joined(A.Expect(RealtimeMessage.Joined)).Actor;
            B.Join("match");
            BActor = Messages.Joined(B.Expect(RealtimeMessage.Joined)).Actor;
            S.Join("match");
            S.Expect(RealtimeMessage.Joined);
            A.SetProperties(new() { [PlayerSides.Key] = PropertyValue.Of(Messages.Sides([A.UserId], [BId])) });
            A.RaiseEvent(RealtimeProtocol.StartEventCode);
            Assert.Equal(0, Messages.RelayStarted(A.Expect(RealtimeMessage.RelayStarted)).Slot);
            Assert.Equal(1, Messages.RelayStarted(B.Expect(RealtimeMessage.RelayStarted)).Slot);
            Assert.Equal(-1, Messages.RelayStarted(S.Expect(RealtimeMessage.RelayStarted)).Slot);
        }

        public RealtimeTestClient A { get; }

        public RealtimeTestClient B { get; set; }

        public RealtimeTestClient S { get; }

        public string BId { get; }

        public string BToken { get; }

        public int AActor { get; }

        public int BActor { get; }

        public void Dispose()
        {
            A.Dispose();
            B.Dispose();
            S.Dispose();
        }
    }

    [Fact]
    public void ATickGoesToEveryMemberOnceBothRecordsAreIn()
    {
        using var server = TestServer.Start();
        using var match = new Match(server);

        // Player data must be a record naming the sender's own account.
        var record = PlayerRecord(match.A.UserId);
        match.A.Input(1, 0, [1, 1], record);
        match.B.Input(1, 1, [2, 2], [9], DeterministicInputFlags.Command);

        foreach (var client in new[] { match.A, match.B, match.S })
        {
            var (tick, records) = Messages.Confirmed(client.Expect(RealtimeMessage.ConfirmedTick));
            Assert.Equal(1, tick);
            Assert.Equal(6, records.Count);
            Assert.Equal([1, 1], records[0].Data);
            // Player data carries the sender's actor number; a command does not.
            Assert.Equal(match.AActor, BinaryPrimitives.ReadInt32LittleEndian(records[0].Rpc.AsSpan(record.Length)));
            Assert.Equal([9], records[1].Rpc);
            Assert.All(records.Skip(2), r => Assert.Equal(Substituted, r.Flags));
        }
    }

    /// <summary>The start of a player record: the account it names is its first field.</summary>
    internal static byte[] PlayerRecord(string? backendId)
    {
        var stream = new BitStream(64);
        stream.Serialize(ref backendId);
        return stream.ToArray();
    }

    public static TheoryData<string> Forgeries => ["another slot's input", "a spectator's input", "a slot past the room's", "a spectator's checksum"];

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void ForgedRelayTrafficIsRefusedAndChangesNothing(string forgery)
    {
        using var server = TestServer.Start();
        using var match = new Match(server);
        var forger = forgery.StartsWith("a spectator", StringComparison.Ordinal) ? match.S : match.B;

        switch (forgery)
        {
            case "another slot's input":
                match.B.Input(1, 0, [66]);
                break;
            case "a spectator's input":
                match.S.Input(1, 0, [66]);
                break;
            case "a slot past the room's":
                match.B.Input(1, 9, [66]);
                break;
            default:
                match.S.Checksum(1, 66);
                break;
        }
        var refused = forger.ExpectRefused();
        Assert.Equal(RealtimeErrorCode.NotAllowed, refused.Code);

        match.A.Input(1, 0, [1]);
        match.B.Input(1, 1, [2]);
        var (_, records) = Messages.Confirmed(match.S.Expect(RealtimeMessage.ConfirmedTick));
        Assert.Equal([1], records[0].Data);
        Assert.Equal([2], records[1].Data);
        Assert.Contains(server.ServerLog, line => line.Contains("realtime: refused", StringComparison.Ordinal));
    }

    public static TheoryData<string> ForgedRecords => ["another account's record", "a record naming nobody", "bytes that are no record"];

    [Theory]
    [MemberData(nameof(ForgedRecords))]
    public void APlayerRecordThatDoesNotNameTheSendersAccountIsRefused(string forgery)
    {
        using var server = TestServer.Start();
        using var match = new Match(server);
        byte[] record = forgery switch
        {
            "another account's record" => PlayerRecord(match.A.UserId),
            "a record naming nobody" => PlayerRecord(null),
            _ => [0xFF],
        };

        match.B.Input(1, 1, [2], record);
        var refused = match.B.ExpectRefused();
        Assert.Equal((RealtimeMessage.Input, RealtimeErrorCode.NotAllowed), (refused.Of, refused.Code));
        Assert.Contains("ForeignPlayerData", refused.Message, StringComparison.Ordinal);

        // The slot's tick is still open: its own record goes through.
        match.A.Input(1, 0, [1]);
        match.B.Input(1, 1, [2], PlayerRecord(match.BId));
        var (_, records) = Messages.Confirmed(match.S.Expect(RealtimeMessage.ConfirmedTick));
        Assert.Equal(match.BActor, BinaryPrimitives.ReadInt32LittleEndian(records[1].Rpc.AsSpan(PlayerRecord(match.BId).Length)));
    }

    [Fact]
    public void RoomOperationsOverTheRateAreRefusedUntilTheBucketRefills()
    {
        using var server = TestServer.Start();
        using var match = new Match(server);
        // The match's own set-up spent some of A's room operations; a flood spends the rest.
        for (var i = 0; i < RelayTrafficRules.RoomRate.Burst; i++) match.A.GameList("C0 >= 0");
        var refused = match.A.ExpectRefused();
        Assert.Equal((RealtimeMessage.GetGameList, "too many messages; send fewer"), (refused.Of, refused.Message));

        server.Clock.Advance(TimeSpan.FromSeconds(1));
        match.A.Drain(TimeSpan.FromMilliseconds(200));
        match.A.GameList("C0 >= 0");
        Assert.NotNull(match.A.Expect(RealtimeMessage.GameList));
    }

    [Fact]
    public void RelayTrafficOverTheRateIsDroppedAndTakenAgainOnceTheBucketRefills()
    {
        using var server = TestServer.Start();
        using var match = new Match(server);
        var burst = new ServerOptions().RelayRateLimit.Burst;
        for (var tick = 1; tick <= burst + 10; tick++)
        {
            match.A.Input(tick, 0, [1]);
            match.B.Input(tick, 1, [2]);
        }
        var last = 0;
        for (var i = 0; i < burst; i++) last = Messages.Confirmed(match.S.Expect(RealtimeMessage.ConfirmedTick)).Tick;
        Assert.Equal(burst, last);
        Assert.DoesNotContain(match.S.Drain(TimeSpan.FromMilliseconds(300)), m => (RealtimeMessage)m[0] == RealtimeMessage.ConfirmedTick);

        server.Clock.Advance(TimeSpan.FromSeconds(1));
        for (var tick = burst + 1; tick <= burst + 10; tick++)
        {
            match.A.Input(tick, 0, [1]);
            match.B.Input(tick, 1, [2]);
        }
        for (var i = 0; i < 10; i++) last = Messages.Confirmed(match.S.Expect(RealtimeMessage.ConfirmedTick)).Tick;
        Assert.Equal(burst + 10, last);
    }

    [Fact]
    public void ASilentPlayerIsSubstitutedOnceTheDeadlinePasses()
    {
        using var server = TestServer.Start();
        using var match = new Match(server);

        for (var tick = 1; tick <= 40; tick++)
        {
            match.A.Input(tick, 0, [(byte)tick]);
        }
        Assert.DoesNotContain(match.A.Drain(TimeSpan.FromMilliseconds(100)), m => (RealtimeMessage)m[0] == RealtimeMessage.ConfirmedTick);

        // Half a second past the two-second deadline, at 60 ticks a second: 30 ticks are given up on.
        server.Clock.Advance(TimeSpan.FromMilliseconds(2500));
        var confirmed = Enumerable.Range(0, 30).Select(_ => Messages.Confirmed(match.A.Expect(RealtimeMessage.ConfirmedTick))).ToList();
        Assert.Equal(Enumerable.Range(1, 30), confirmed.Select(c => c.Tick));
        Assert.All(confirmed, c => Assert.Equal([(byte)c.Tick], c.Records[0].Data));
        Assert.All(confirmed, c => Assert.Equal(Substituted, c.Records[1].Flags));
        Assert.DoesNotContain(match.A.Drain(TimeSpan.FromMilliseconds(100)), m => (RealtimeMessage)m[0] == RealtimeMessage.ConfirmedTick);
    }

    [Fact]
    public void APlayerWhoDropsIsSubstitutedAndCatchesUpFromTheHistoryWhenItComesBack()
    {
        using var server = TestServer.Start();
        using var match = new Match(server);
        match.A.Input(1, 0, [1]);
        match.B.Input(1, 1, [2]);
        match.A.Expect(RealtimeMessage.ConfirmedTick);

        match.B.Dispose();
        match.A.Expect(RealtimeMessage.PlayerLeft);
        match.A.Input(2, 0, [3]);
        var (tick, records) = Messages.Confirmed(match.A.Expect(RealtimeMessage.ConfirmedTick));
        Assert.Equal((2, Substituted), (tick, records[1].Flags));

        match.B = RealtimeTestClient.Open(server.Host.RealtimePort);
        match.B.Hello(match.BId, match.BToken, "Bob0002");
        match.B.Expect(RealtimeMessage.Welcome);
        match.B.Join("match");
        Assert.Equal(match.BActor, Messages.Joined(match.B.Expect(RealtimeMessage.Joined)).Actor);
        Assert.Equal(1, Messages.RelayStarted(match.B.Expect(RealtimeMessage.RelayStarted)).Slot);
        Assert.Equal([1, 2], [Messages.Confirmed(match.B.Expect(RealtimeMessage.ConfirmedTick)).Tick, Messages.Confirmed(match.B.Expect(RealtimeMessage.ConfirmedTick)).Tick]);

        // Seated again: the relay waits for its record.
        match.A.Input(3, 0, [4]);
        Assert.DoesNotContain(match.A.Drain(TimeSpan.FromMilliseconds(100)), m => (RealtimeMessage)m[0] == RealtimeMessage.ConfirmedTick);
        match.B.Input(3, 1, [5]);
        Assert.Equal([5], Messages.Confirmed(match.A.Expect(RealtimeMessage.ConfirmedTick)).Records[1].Data);
    }

    [Fact]
    public void APlayerBackOnANewConnectionBeforeTheOldOneTimedOutKeepsItsSlot()
    {
        using var server = TestServer.Start();
        using var match = new Match(server);
        using var again = RealtimeTestClient.Open(server.Host.RealtimePort);
        again.Hello(match.BId, match.BToken, "Bob0002");
        again.Expect(RealtimeMessage.Welcome);

        again.Join("match");

        Assert.Equal(match.BActor, Messages.Joined(again.Expect(RealtimeMessage.Joined)).Actor);
        Assert.Equal(1, Messages.RelayStarted(again.Expect(RealtimeMessage.RelayStarted)).Slot);
        match.B.Expect(RealtimeMessage.LeftRoom);
        match.A.Input(1, 0, [1]);
        again.Input(1, 1, [2]);
        Assert.Equal([2], Messages.Confirmed(match.A.Expect(RealtimeMessage.ConfirmedTick)).Records[1].Data);
    }

    [Fact]
    public void DifferingChecksumsReachEveryMemberAndTheLog()
    {
        using var server = TestServer.Start();
        using var match = new Match(server);
        match.A.Input(1, 0, []);
        match.B.Input(1, 1, []);
        match.A.Expect(RealtimeMessage.ConfirmedTick);
        match.B.Expect(RealtimeMessage.ConfirmedTick);

        match.A.Checksum(1, 100);
        match.B.Checksum(1, 101);

        foreach (var client in new[] { match.A, match.B, match.S })
        {
            Assert.Equal(1, Messages.TickOf(client.Expect(RealtimeMessage.ChecksumMismatch)));
        }
        Assert.Equal([("match", 1)], server.Host.ChecksumMismatches);
        Assert.Contains(server.ServerLog, line => line.Contains("checksum mismatch in room match at tick 1", StringComparison.Ordinal));
    }
}
