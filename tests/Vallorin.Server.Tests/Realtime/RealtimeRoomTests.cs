/*
 * Drives the server's realtime rooms from outside, over loopback connections to a server that each
 * room test starts for itself. A test sends one message and then waits for the reply it expects,
 * so each wait also marks the point up to which the server has acted. Waiting for one kind takes
 * earlier messages of other kinds out of the inbox, so the order of the waits is part of what a
 * test checks. The room lifetime test moves the server's clock by hand and waits for the sweeps to
 * catch up. The last tests hand text straight to the parser of the player sides and need no
 * server.
 */
using Vallorin.Server.Realtime;
using Vallorin.Services.Realtime;

namespace Vallorin.Server.Tests.Realtime;

public sealed class RealtimeRoomTests
{
    [Fact]
    public void AHelloNeedsThePlayersOwnToken()
    {
        using var server = TestServer.Start();
        var (alice, aliceToken) = RealtimeTestClient.Account(server);
        var (bob, _) = RealtimeTestClient.Account(server);
        var port = server.Host.RealtimePort;

        // Each case spoils one part of an otherwise good hello. The text is passed to the
        // assertion, so a failure names its case.
        var cases = new (string What, string User, string Token)[]
        {
            ("another player's token", bob, aliceToken),
            ("a made-up token", alice, "not-a-token"),
            ("no user id", "", aliceToken),
        };
        foreach (var (what, user, token) in cases)
        {
            // A new connection for each case, since a refused hello must also end the connection.
            using var client = RealtimeTestClient.Open(port);
            client.Hello(user, token);
            var refused = client.ExpectRefused();
            Assert.True(refused.Code == RealtimeErrorCode.AuthenticationFailed, what);
            client.WaitDisconnected();
        }

        // Before a welcome nothing else is taken.
        using (var early = RealtimeTestClient.Open(port))
        {
            early.Create("room");
            Assert.Equal(RealtimeErrorCode.AuthenticationFailed, early.ExpectRefused().Code);
        }

        // Runs after the refusals, so it also shows that a token sent in refused hellos still
        // works for its owner.
        using var good = RealtimeTestClient.Open(port);
        good.Hello(alice, aliceToken, region: "best");
        var welcome = new RealtimeReader(good.Expect(RealtimeMessage.Welcome));
        // Steps past the kind, so that the next two reads give the region and then the user id.
        // The region asked for as "best" comes back as "us".
        welcome.Kind();
        Assert.Equal("us", welcome.Str());
        Assert.Equal(alice, welcome.Str());
        // Checked last, so the log already covers both the refused hellos and the accepted one.
        Assert.DoesNotContain(server.ServerLog, line => line.Contains(aliceToken, StringComparison.Ordinal));
    }

    [Fact]
    public void RoomsAreEnteredByNameWithinTheirRegion()
    {
        using var server = TestServer.Start();
        using var a = RealtimeTestClient.LogIn(server, "Alice0001");
        using var b = RealtimeTestClient.LogIn(server, "Bob0002");
        using var asia = RealtimeTestClient.LogIn(server, "Cho0003", region: "asia");

        // Joining does not make a missing room: the same join succeeds further down, once the room
        // exists.
        b.Join("match-1");
        Assert.Equal(RealtimeErrorCode.NotFound, b.ExpectRefused().Code);

        a.Create("match-1", new RoomOptions { Properties = new Dictionary<string, PropertyValue> { ["V"] = PropertyValue.Of("1.0.0") } });
        var joined = Messages.Joined(a.Expect(RealtimeMessage.Joined));
        // Comparing pairs checks two facts at once: the name is the one asked for, and the
        // creator's own actor number is the master's.
        Assert.Equal(("match-1", joined.Actor), (joined.Name, joined.Master));
        Assert.Equal("1.0.0", joined.Properties["V"].Text);

        b.Create("match-1");
        Assert.Equal(RealtimeErrorCode.NameTaken, b.ExpectRefused().Code);
        // The name is in use in "us" at this point, so NotFound here shows that names are looked
        // up by region.
        asia.Join("match-1");
        Assert.Equal(RealtimeErrorCode.NotFound, asia.ExpectRefused().Code);

        b.Join("match-1");
        var bJoined = Messages.Joined(b.Expect(RealtimeMessage.Joined));
        Assert.Equal(joined.Actor, bJoined.Master);
        // The comparison minds the order: members are listed as they entered, the creator first.
        Assert.Equal([a.UserId, b.UserId], bJoined.Members.Select(m => m.UserId));
        a.Expect(RealtimeMessage.PlayerEntered);

        // An empty name is named by the server.
        asia.Create("");
        Assert.True(Guid.TryParse(Messages.Joined(asia.Expect(RealtimeMessage.Joined)).Name, out _));
    }

    [Fact]
    public void PlayersAndSpectatorsTogetherFillTheSixPlaces()
    {
        using var server = TestServer.Start();
        // The list matters: a lazy query would log in new clients each time it was enumerated.
        var clients = Enumerable.Range(0, 7).Select(i => RealtimeTestClient.LogIn(server, $"P{i}0000")).ToList();
        try
        {
            clients[0].Create("full");
            clients[0].Expect(RealtimeMessage.Joined);
            // The creator and joins 1 to 5 make six. Each entry is confirmed before the next, so
            // the seventh client meets a room that is surely full.
            for (var i = 1; i < 6; i++)
            {
                clients[i].Join("full");
                clients[i].Expect(RealtimeMessage.Joined);
            }
            clients[6].Join("full");
            Assert.Equal(RealtimeErrorCode.Full, clients[6].ExpectRefused().Code);
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public void OnlyTheMasterWritesPropertiesAndTheRoleMovesOnWhenItLeaves()
    {
        using var server = TestServer.Start();
        using var a = RealtimeTestClient.LogIn(server, "Alice0001");
        using var b = RealtimeTestClient.LogIn(server, "Bob0002");
        a.Create("room");
        var aActor = Messages.Joined(a.Expect(RealtimeMessage.Joined)).Actor;
        b.Join("room");
        var bActor = Messages.Joined(b.Expect(RealtimeMessage.Joined)).Actor;

        b.SetProperties(new() { ["SEED"] = PropertyValue.Of(7) });
        Assert.Equal(RealtimeErrorCode.NotAllowed, b.ExpectRefused().Code);
        // "X" was never set, and removing it must not be refused; the drain below checks that.
        a.SetProperties(new() { ["SEED"] = PropertyValue.Of(5), ["X"] = PropertyValue.Removed });
        // Had B's refused write of 7 gone out to the room, it would have come first and this would
        // read 7 instead of 5.
        var changed = Messages.Properties(b.Expect(RealtimeMessage.RoomPropertiesChanged));
        Assert.Equal(5, changed["SEED"].Number);
        Assert.DoesNotContain(a.Drain(TimeSpan.FromMilliseconds(50)), m => (RealtimeMessage)m[0] == RealtimeMessage.Refused);

        a.Leave();
        a.Expect(RealtimeMessage.LeftRoom);
        var master = new RealtimeReader(b.Expect(RealtimeMessage.MasterSwitched));
        master.Kind();
        Assert.Equal(bActor, master.I32());
        // Being announced as master is not enough: the write B was refused earlier must now go
        // through.
        b.SetProperties(new() { ["SEED"] = PropertyValue.Of(9) });
        Assert.Equal(9, Messages.Properties(b.Expect(RealtimeMessage.RoomPropertiesChanged))["SEED"].Number);
        // With equal actor numbers the master check above would prove nothing about the role
        // moving.
        Assert.NotEqual(aActor, bActor);
    }

    [Fact]
    public void TheStartEventCountsOnlyFromTheCurrentMaster()
    {
        using var server = TestServer.Start();
        using var a = RealtimeTestClient.LogIn(server, "Alice0001");
        using var b = RealtimeTestClient.LogIn(server, "Bob0002");
        a.Create("room");
        a.Expect(RealtimeMessage.Joined);
        b.Join("room");
        b.Expect(RealtimeMessage.Joined);
        // Slots follow the sides, left before right, so A gets slot 0 and B slot 1 below.
        a.SetProperties(new() { [PlayerSides.Key] = PropertyValue.Of(Messages.Sides([a.UserId], [b.UserId])) });
        b.Expect(RealtimeMessage.RoomPropertiesChanged);

        // B's attempt must leave no trace: B is refused, and A sees neither the event nor a relay
        // start.
        b.RaiseEvent(RealtimeProtocol.StartEventCode);
        Assert.Equal(RealtimeErrorCode.NotAllowed, b.ExpectRefused().Code);
        Assert.DoesNotContain(a.Drain(TimeSpan.FromMilliseconds(100)), m => (RealtimeMessage)m[0] is RealtimeMessage.Event or RealtimeMessage.RelayStarted);

        a.RaiseEvent(RealtimeProtocol.StartEventCode);
        // Waiting for the event first fixes the order for B: a relay start that came before it
        // would be skipped here, and the last wait would time out.
        b.Expect(RealtimeMessage.Event);
        Assert.Equal(0, Messages.RelayStarted(a.Expect(RealtimeMessage.RelayStarted)).Slot);
        Assert.Equal(1, Messages.RelayStarted(b.Expect(RealtimeMessage.RelayStarted)).Slot);
    }

    [Fact]
    public void AnEmptyRoomGoesAfterItsTimeToLiveWhichTheServerBounds()
    {
        using var server = TestServer.Start();
        using var a = RealtimeTestClient.LogIn(server, "Alice0001");
        using var b = RealtimeTestClient.LogIn(server, "Bob0002");
        // Asks for about 24 days; the checks below hold only if the server cuts this down to its
        // own bound.
        a.Create("brief", new RoomOptions { EmptyRoomTtlMs = int.MaxValue });
        a.Expect(RealtimeMessage.Joined);
        a.Leave();
        a.Expect(RealtimeMessage.LeftRoom);

        // One second short of the bound, the room must outlive a sweep.
        server.Clock.Advance(TimeSpan.FromMilliseconds(RealtimeService.MaxTtlMs - 1000));
        AwaitSweep(server);
        b.Join("brief");
        b.Expect(RealtimeMessage.Joined);
        b.Leave();
        b.Expect(RealtimeMessage.LeftRoom);

        // One second past the bound, counted from B's leaving, the room must be gone.
        server.Clock.Advance(TimeSpan.FromMilliseconds(RealtimeService.MaxTtlMs + 1000));
        AwaitSweep(server);
        a.Join("brief");
        Assert.Equal(RealtimeErrorCode.NotFound, a.ExpectRefused().Code);
    }

    /// <summary>Waits for a sweep of the rooms that began after the clock moved: a loaded machine may run the timer late.</summary>
    private static void AwaitSweep(TestServer server)
    {
        // Waits for two more sweeps, because the first to be counted may have been under way when
        // the clock moved. From a count of 5 the loop ends at 7.
        var after = server.Host.RealtimeSweeps + 1;
        // Real time, since the server's clock moves only when a test advances it.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (server.Host.RealtimeSweeps <= after)
        {
            Assert.True(DateTime.UtcNow < deadline, "the rooms were not swept");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// The first value labels the case in a failure. The seven ids are split four and three, one
    /// more than the six places.
    /// </summary>
    public static TheoryData<string, string> UnreadableSides => new()
    {
        { "not JSON", "LeftSide=a" },
        { "one id twice", """{"LeftSide":["a"],"RightSide":["a"]}""" },
        { "seven ids", """{"LeftSide":["a","b","c","d"],"RightSide":["e","f","g"]}""" },
        { "a number for an id", """{"LeftSide":[1],"RightSide":["b"]}""" },
        { "a side missing", """{"LeftSide":["a","b"]}""" },
        { "a side of its own", """{"LeftSide":["a"],"RightSide":["b"],"TopSide":["c"]}""" },
        { "no ids", """{"LeftSide":[],"RightSide":[]}""" },
    };

    /// <summary>
    /// Parse must answer null for these texts; an exception would fail the test too.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableSides))]
    public void SidesOtherThanSixDistinctIdsCountAsMissing(string what, string text)
    {
        Assert.True(PlayerSides.Parse(text) is null, what);
    }

    /// <summary>
    /// The result keeps the order within a side, so "c" on the left comes before "b" on the right.
    /// One side may be empty as long as the other has ids.
    /// </summary>
    [Fact]
    public void SidesAreReadLeftThenRight()
    {
        Assert.Equal(["a", "c", "b"], PlayerSides.Parse("""{"LeftSide":["a","c"],"RightSide":["b"]}"""));
        Assert.Equal(["a", "b"], PlayerSides.Parse("""{"LeftSide":["a","b"],"RightSide":[]}"""));
    }
}
