/*
 * Pins down rules of online play with literal inputs and exact results, without a server or an
 * engine host. The room tests follow a start from end to end: sides are assigned from the request,
 * written as text into the room's properties, then read back and checked by a member. The
 * remaining tests cover when the realtime client is replaced, the connection status text, and the
 * parsing of network simulation settings and autoplay steps. The tests share no state, only the
 * Ids helper that turns a comma list into an array.
 */
using Vallorin.Autoplay;
using Vallorin.Match;
using Vallorin.Online;
using Vallorin.Services.Realtime;
using Vallorin.Simulation;

namespace Vallorin.Client.Tests.Online;

/// <summary>The rules of online rooms and the realtime connection that hold without a server.</summary>
public sealed class OnlineMatchRulesTests
{
    /// <summary>
    /// Players alternate by position, starting on the left: a,b,c,d gives a and c against b and d.
    /// With a,b requested and c as master, the list becomes a,b,c before it is split, so c lands on
    /// the left. An empty request leaves the master alone on the left.
    /// </summary>
    [Theory]
    // A co-op request of exactly two puts both on the left; three alternate like any match.
    [InlineData("a,b", "b", true, "a,b", "")]
    [InlineData("a,b,c", "a", true, "a,c", "b")]
    // The master's own id is appended when the request does not list it.
    [InlineData("a,b", "c", false, "a,c", "b")]
    [InlineData("", "m", false, "m", "")]
    [InlineData("a,b,c,d", "a", false, "a,c", "b,d")]
    public void Sides_come_from_the_master_s_request(string players, string master, bool coop, string left, string right)
    {
        var sides = RoomStart.AssignPlayersToSides(Ids(players), master, coop);
        Assert.Equal(Ids(left), sides.LeftSide);
        Assert.Equal(Ids(right), sides.RightSide);
    }

    /// <summary>
    /// The order of the two keys is free, but the order of ids within a side is kept. An empty
    /// right side is valid, which a player alone in a room needs.
    /// </summary>
    [Theory]
    [InlineData("""{"LeftSide":["a","b"],"RightSide":["c"]}""", "a,b", "c")]
    [InlineData("""{"LeftSide":["a"],"RightSide":[]}""", "a", "")]
    [InlineData("""{"RightSide":["c"],"LeftSide":["a"]}""", "a", "c")]
    public void Sides_that_qualify_are_read_in_their_order(string text, string left, string right)
    {
        var sides = RoomStart.ParseSides(text);
        Assert.NotNull(sides);
        Assert.Equal(Ids(left), sides.LeftSide);
        Assert.Equal(Ids(right), sides.RightSide);
    }

    /// <summary>
    /// Refused are text that is no JSON object, a missing, extra or repeated key, sides with nobody
    /// in them, an id that is empty, not text or used twice (even across sides), and seven ids in
    /// all. The result is null rather than an exception, which lets ReadStart report such sides as
    /// a missing key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{"LeftSide":["a"]}""")]
    [InlineData("""{"LeftSide":[],"RightSide":[]}""")]
    [InlineData("""{"LeftSide":["a","a"],"RightSide":[]}""")]
    [InlineData("""{"LeftSide":["a"],"RightSide":["a"]}""")]
    [InlineData("""{"LeftSide":["a",""],"RightSide":[]}""")]
    [InlineData("""{"LeftSide":["a",7],"RightSide":[]}""")]
    [InlineData("""{"LeftSide":["a"],"RightSide":[],"Extra":[]}""")]
    [InlineData("""{"LeftSide":["a"],"LeftSide":["b"],"RightSide":[]}""")]
    [InlineData("""{"LeftSide":["1","2","3","4"],"RightSide":["5","6","7"]}""")]
    public void Sides_that_do_not_qualify_count_as_missing(string text) => Assert.Null(RoomStart.ParseSides(text));

    [Fact]
    public void Six_distinct_ids_are_the_most_the_sides_hold_and_they_read_back_as_written()
    {
        // Three and three reach the limit exactly; one id more, as in the last row above, is
        // refused. The text is compared character by character, so a change of key order or
        // spacing in SidesText fails here.
        var sides = new PlayerSides { LeftSide = ["1", "2", "3"], RightSide = ["4", "5", "6"] };
        var text = RoomStart.SidesText(sides);
        Assert.Equal("""{"LeftSide":["1","2","3"],"RightSide":["4","5","6"]}""", text);
        Assert.Equal(sides.RightSide, RoomStart.ParseSides(text)!.RightSide);
    }

    [Fact]
    public void A_room_s_creation_properties_and_options_are_those_every_member_and_the_lobby_read()
    {
        var request = new GameStarter.GameStartParameters { roomName = "", players = ["a", "b"], isCoop = true, isRanked = false };
        var options = RoomStart.Options(request, mapGuid: 42, creatorName: "Alice1234", version: "1.2.3");
        // The list is compared in order, so adding, dropping or moving a property fails this test.
        Assert.Equal(["HIDE-ROOM", "MAP-GUID", "GAMETYPE", "LEVEL-GUID", "C0", "N", "V", "P", "T", "R", "M"], options.Properties.Keys);
        // The map id is stored as a long although the argument is written as 42. The type is part
        // of the value, and readers reject a key of another type.
        Assert.Equal(PropertyValue.Of(42L), options.Properties["MAP-GUID"]);
        Assert.Equal(PropertyValue.Of("""["a","b"]"""), options.Properties["P"]);
        Assert.Equal(["C0", "N", "V", "P", "T"], options.LobbyKeys);
        // Six players match the six ids that the sides can hold. Both lifetimes are in
        // milliseconds, so 100,000 is 100 seconds.
        Assert.Equal((6, 100_000, 100_000, "standard"), (options.MaxPlayers, options.PlayerTtlMs, options.EmptyRoomTtlMs, options.Lobby));
        // An empty but present room name counts as carried; none at all does not.
        Assert.Equal(PropertyValue.Of(true), options.Properties["M"]);
        Assert.Equal(PropertyValue.Of(false), RoomStart.Options(new GameStarter.GameStartParameters(), 1, "", "").Properties["M"]);
    }

    [Fact]
    public void A_member_starts_from_the_room_only_with_every_start_key_of_its_type()
    {
        // Copied into a plain dictionary so the test can add the start keys later, as an update to
        // an existing room would.
        var room = RoomStart.Options(new GameStarter.GameStartParameters(), 7, "N", "1.0.0").Properties.ToDictionary();
        Assert.Null(RoomStart.ReadStart(room, out var missing));
        // A freshly created room has none of the start keys, and SEED is the one reported.
        Assert.Equal("SEED", missing);
        foreach (var (key, value) in RoomStart.StartProperties(new PlayerSides { LeftSide = ["a"], RightSide = ["b"] }, 42, true, 9)) room[key] = value;
        var values = RoomStart.ReadStart(room, out missing);
        Assert.Null(missing);
        // The result joins both stages: map 7 and version 1.0.0 come from the creation properties,
        // while seed 42, the ranked flag and game type 9 come from the start properties.
        Assert.Equal((7L, 0L, 9L, 42, true, "1.0.0"), (values!.Map, values.Level, values.GameType, values.Seed, values.IsRanked, values.Version));
        Assert.Equal(["b"], values.Sides.RightSide);

        // A key of the wrong type, or sides that do not qualify, count as missing.
        var wrongSeed = new Dictionary<string, PropertyValue>(room) { ["SEED"] = PropertyValue.Of("42") };
        Assert.Null(RoomStart.ReadStart(wrongSeed, out missing));
        Assert.Equal("SEED", missing);
        var sevenIds = new Dictionary<string, PropertyValue>(room) { ["SIDES"] = PropertyValue.Of("""{"LeftSide":["1","2","3","4"],"RightSide":["5","6","7"]}""") };
        Assert.Null(RoomStart.ReadStart(sevenIds, out missing));
        Assert.Equal("SIDES", missing);
        Assert.True(RoomStart.IsGameStarted(room));
    }

    [Fact]
    public void The_version_toast_names_the_room_s_version_first()
    {
        // The room's version is the first argument and the player's own the second; both are
        // strings, so the compiler would not notice a swap.
        Assert.Equal("Incorrect version. Other player is on 1.0.0 and you are on 1.0.1", RoomStart.VersionError("1.0.0", "1.0.1"));
    }

    /// <summary>
    /// The columns are: in a game, client exists, client connected, backend connected, realtime
    /// flag, connection under way, expected result. A connected client is replaced only if the
    /// backend is connected and the flag is false, as the last three rows show; a client that is
    /// not connected is replaced even without the backend.
    /// </summary>
    [Theory]
    // A running match is rejoined, never replaced.
    [InlineData(true, false, false, true, false, false, false)]
    [InlineData(true, true, false, true, false, false, false)]
    // No client yet (the first token request failed): a connected backend connects, unless a request is under way.
    [InlineData(false, false, false, true, false, false, true)]
    [InlineData(false, false, false, true, false, true, false)]
    [InlineData(false, false, false, false, false, false, false)]
    // A client that is not connected is replaced; a connected one only when the flag says realtime is down.
    [InlineData(false, true, false, false, false, false, true)]
    [InlineData(false, true, true, true, false, false, true)]
    [InlineData(false, true, true, true, true, false, false)]
    [InlineData(false, true, true, false, false, false, false)]
    public void The_focus_check_connects_afresh_only_when_it_must(bool game, bool client, bool connected, bool backend, bool realtime, bool connecting, bool expected) =>
        Assert.Equal(expected, RealtimeManager.NeedsFullRefreshing(game, client, connected, backend, realtime, connecting));

    /// <summary>
    /// Reconnecting outranks connecting: the first row sets both and gets the reconnecting text.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "Reconnecting to the game server")]
    [InlineData(false, true, false, "Connecting")]
    [InlineData(false, false, true, "Connected")]
    [InlineData(false, false, false, "Not Connected")]
    public void The_status_text_names_our_server(bool reconnecting, bool connecting, bool connected, string text)
    {
        var data = new ConnectionStatusData { isReconnectingToRealtime = reconnecting, isConnectingToRealtime = connecting, isConnectedToRealtime = connected };
        Assert.Equal(text, data.StatusDescriptionText());
        // Connecting counts as healthy, but reconnecting does not, even with the connecting flag
        // set. So only the second and third rows are healthy.
        Assert.Equal(!reconnecting && (connecting || connected), data.IsInHealthConnectionState());
    }

    /// <summary>
    /// A part left out reads as 0, and a single latency fills both ends of the range, so 80 becomes
    /// 80 to 80. Spaces around the text are ignored.
    /// </summary>
    [Theory]
    [InlineData("loss=5,latency=50-150", 5, 50, 150)]
    [InlineData("latency=80", 0, 80, 80)]
    [InlineData(" loss=100 ", 100, 0, 0)]
    public void A_network_simulation_reads_its_loss_and_latency(string text, int loss, int min, int max) =>
        Assert.Equal(new NetworkSimulation(loss, min, max), NetworkSimulation.Parse(text, out _));

    /// <summary>
    /// Loss must lie from 1 to 100, so loss=0 is refused although leaving loss out gives 0. A range
    /// must have both ends in ascending order, and an unknown name or a name without a value
    /// refuses the whole text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("loss=0")]
    [InlineData("loss=101")]
    [InlineData("loss=-1")]
    [InlineData("latency=150-50")]
    [InlineData("latency=50-")]
    [InlineData("latency=20000")]
    [InlineData("jitter=5")]
    [InlineData("loss")]
    public void A_network_simulation_that_does_not_read_is_refused(string text)
    {
        Assert.Null(NetworkSimulation.Parse(text, out var error));
        // A refusal must come with a reason, not just a null result.
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// The timeout is optional and falls back to 120 seconds. Quotes keep a room name with a space
    /// together as one argument.
    /// </summary>
    [Theory]
    [InlineData("online-room duel 2", "duel", 2, 120)]
    [InlineData("online-room \"big room\" 6 30", "big room", 6, 30)]
    public void The_online_room_step_names_a_room_and_its_players(string line, string room, int players, double timeout)
    {
        var step = AutoplayScript.Parse(line).Steps.Single();
        Assert.Equal((AutoplayStepKind.OnlineRoom, room, players, timeout), (step.Kind, step.Argument, step.Count, step.Seconds));
    }

    /// <summary>
    /// A missing count, one above six and a word in its place share one message. Only a part of the
    /// message is compared, so the text around it may change freely.
    /// </summary>
    [Theory]
    [InlineData("online-room", "online-room needs a room name")]
    [InlineData("online-room duel", "a number of players from 1 to 6")]
    [InlineData("online-room duel 7", "a number of players from 1 to 6")]
    [InlineData("online-room duel two", "a number of players from 1 to 6")]
    [InlineData("online-room duel 2 30 4", "unexpected '4' after the timeout")]
    [InlineData("wait-tick soon", "'soon' is not a tick")]
    [InlineData("wait-tick -5", "'-5' is not a tick")]
    public void Malformed_online_steps_are_refused(string line, string message)
    {
        var error = Assert.Throws<AutoplayScriptException>(() => AutoplayScript.Parse(line));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Splitting an empty string would give one empty id instead of none, and the rows with an
    /// empty side would then fail.
    /// </summary>
    private static string[] Ids(string list) => list.Length == 0 ? [] : list.Split(',');
}
