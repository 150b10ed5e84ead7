/*
 * Pins down the small filter language used to list rooms. LobbyFilter.Parse either accepts a text
 * or throws LobbyFilterException, and Matches then evaluates the comparisons against a dictionary
 * of room properties. The last test sends filters through a realtime connection and checks which
 * rooms and properties come back and how a bad filter is refused.
 */
using Vallorin.Server.Realtime;
using Vallorin.Services.Realtime;

namespace Vallorin.Server.Tests.Realtime;

public sealed class LobbyFilterTests
{
    private static readonly Dictionary<string, PropertyValue> Room = new()
    {
        ["C0"] = PropertyValue.Of(0),
        ["T"] = PropertyValue.Of(true),
        ["N"] = PropertyValue.Of("Alice0001"),
    };

    /// <summary>
    /// True compares as 1: with C0 at 0, "C0 = 1 OR T = 1" matches through T alone. The joining
    /// words may be in lower case, and P parses although the room lacks it.
    /// </summary>
    public static TheoryData<string, bool> Filters => new()
    {
        { "", true },
        { "C0 >= 0", true },
        { "C0 > 0", false },
        { "C0 = 1 OR T = 1", true },
        { "C0 = 0 AND T != 1", false },
        { "C0 <> 0 OR C0 = 0 and T >= 1", true },
        { "C0 >= -5", true },
        // Only numbers compare: a text column or a missing one matches nothing.
        { "N = 0", false },
        { "P >= 0", false },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void ComparisonsJoinedByAndAndOrAreEvaluatedInMemory(string filter, bool matches)
    {
        Assert.Equal(matches, LobbyFilter.Parse(filter).Matches(Room));
    }

    /// <summary>
    /// The entries cover extra statements, comments, a number on the left, text literals, unknown
    /// names, unfinished or unknown syntax, a number beyond 64 bits and a text one character over
    /// the limit.
    /// </summary>
    public static TheoryData<string> Refused =>
    [
        "C0 >= 0; DROP TABLE rooms",
        "C0 >= 0 OR 1 = 1",
        "C0 >= 0 --",
        "N = 'Alice0001'",
        "C0 IN (0, 1)",
        "secret >= 0",
        "C0 >=",
        "C0 >= 0 AND",
        "C0 >= 0 NOT C0 < 0",
        "C0 === 0",
        "C0 >= 99999999999999999999",
        new string('C', LobbyFilter.MaxLength + 1),
    ];

    [Theory]
    [MemberData(nameof(Refused))]
    public void AnythingOutsideTheGrammarIsRefused(string filter)
    {
        // The refusal comes from Parse, before a room is looked at.
        Assert.Throws<LobbyFilterException>(() => LobbyFilter.Parse(filter));
    }

    [Fact]
    public void TheRoomListShowsMatchingRoomsOfTheRegionAndRefusesSqlText()
    {
        using var server = TestServer.Start();
        using var a = RealtimeTestClient.LogIn(server, "Alice0001");
        using var b = RealtimeTestClient.LogIn(server, "Bob0002");
        using var asia = RealtimeTestClient.LogIn(server, "Cho0003", region: "asia");
        var options = new RoomOptions
        {
            LobbyKeys = ["C0", "N"],
            Properties = new Dictionary<string, PropertyValue> { ["C0"] = PropertyValue.Of(0), ["N"] = PropertyValue.Of("Alice0001"), ["SEED"] = PropertyValue.Of(4) },
        };
        a.Create("listed", options);
        // Waiting for the join makes sure the room exists before the other client asks for the
        // list.
        a.Expect(RealtimeMessage.Joined);
        asia.Create("elsewhere", options);
        asia.Expect(RealtimeMessage.Joined);

        b.GameList("C0 >= 0");
        var rooms = Messages.GameList(b.Expect(RealtimeMessage.GameList));
        // The room in asia was created with the same options and fits the filter as well, so its
        // region is all that keeps it out.
        var room = Assert.Single(rooms);
        Assert.Equal(("listed", 1), (room.Name, room.Players));
        // Only the lobby-visible properties are shown.
        Assert.Equal(["C0", "N"], room.Properties.Keys.Order());

        b.GameList("C0 >= 0 OR 1=1; DROP TABLE rooms");
        Assert.Equal(RealtimeErrorCode.BadMessage, b.ExpectRefused().Code);
    }
}
