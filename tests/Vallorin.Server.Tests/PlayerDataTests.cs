/*
 * Checks what players store and what others may see of it, once per store kind supplied by
 * TestDatabases. Each test starts its own server on that store and reads mostly through the
 * client's typed calls. Statistics, title data and read-only data are written straight into the
 * server's store, so no operator command is needed. RawAccountInfo goes around the typed client to
 * look at the JSON fields themselves.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Vallorin.Server.Storage;
using Vallorin.Services;

namespace Vallorin.Server.Tests;

/// <summary>Data, statistics, leaderboards, profiles, friends and events, and what one player may see of another. Run on every store.</summary>
public sealed class PlayerDataTests
{
    public static TheoryData<StoreKind> Stores => TestDatabases.Stores();

    [Theory]
    [MemberData(nameof(Stores))]
    public void User_data_is_the_players_own_and_keys_come_back_as_written(StoreKind store)
    {
        using var server = TestServer.Start(store);
        var a = server.Client();
        var b = server.Client();
        a.LoginDevice("data-a");
        b.LoginDevice("data-b");

        a.Await((ok, fail) => a.Backend.UpdateUserData(new Dictionary<string, string?> { ["loadout"] = "{\"cards\":[1,2]}", ["note"] = "ünïcødé", ["gone"] = "x" }, ok, fail));
        // An update merges into what is there: the null removes "gone", "note" is replaced, and
        // "loadout" stays because it is not mentioned.
        a.Await((ok, fail) => a.Backend.UpdateUserData(new Dictionary<string, string?> { ["gone"] = null, ["note"] = "second" }, ok, fail));

        var mine = a.Await<IReadOnlyDictionary<string, UserDataRecord>>((ok, fail) => a.Backend.GetUserData(null, ok, fail));
        Assert.Equal(["loadout", "note"], mine.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("{\"cards\":[1,2]}", mine["loadout"].Value);
        Assert.Equal("second", mine["note"].Value);
        // The stamp comes from the server's clock, so exact equality holds only while nothing
        // advances that clock between the update and this check.
        Assert.Equal(server.Clock.GetUtcNow().UtcDateTime, mine["note"].LastUpdated);
        // Checked on its own because DateTime equality compares ticks and ignores Kind, so the
        // line above would accept a local or unspecified time.
        Assert.Equal(DateTimeKind.Utc, mine["note"].LastUpdated.Kind);
        // A requested key that does not exist is left out of the answer and causes no error.
        Assert.Equal(["note"], a.Await<IReadOnlyDictionary<string, UserDataRecord>>((ok, fail) => a.Backend.GetUserData(["note", "absent"], ok, fail)).Keys);
        Assert.Empty(b.Await<IReadOnlyDictionary<string, UserDataRecord>>((ok, fail) => b.Backend.GetUserData(null, ok, fail)));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Leaderboards_profiles_and_friends_show_other_players_by_their_public_fields(StoreKind store)
    {
        using var server = TestServer.Start(store);
        // ToArray matters here and in the next two lines: a lazy query would create clients, log
        // in and rename again each time it was enumerated.
        var clients = Enumerable.Range(0, 4).Select(_ => server.Client()).ToArray();
        var ids = clients.Select((c, i) => c.LoginDevice("board-" + i).PlayerId).ToArray();
        // All four ask for the same name. The checks below use the names the server returned,
        // since these may differ from the one requested.
        var names = clients.Select(c => c.Await<string>((ok, fail) => c.Backend.UpdateDisplayName("Player", ok, fail))).ToArray();
        // By index, player 1 leads with 1500, players 0 and 2 tie at 1300 and player 3 is last
        // with 1100.
        int[] elo = [1300, 1500, 1300, 1100];
        for (var i = 0; i < ids.Length; i++) TestServer.Run(() => server.Host.Store.SetStatisticAsync(ids[i], "elo", elo[i], 0));
        var me = clients[0];
        me.Await((ok, fail) => me.Backend.AddCredentials("boardie", "boardie@example.org", "hidden pass", ok, fail));
        me.Await((ok, fail) => me.Backend.UpdateAvatarUrl("https://example.org/a.png", ok, fail));

        var top = me.Await<IReadOnlyList<LeaderboardEntry>>((ok, fail) => me.Backend.GetLeaderboard("elo", 0, 100, ok, fail));
        // Highest first; the two of 1300 in account id order.
        var tied = new[] { ids[0], ids[2] }.Order(StringComparer.Ordinal).ToArray();
        Assert.Equal([ids[1], tied[0], tied[1], ids[3]], top.Select(e => e.PlayerId));
        // Positions start at zero and run on through a tie, so the two players with 1300 hold 1
        // and 2 instead of sharing one.
        Assert.Equal([0, 1, 2, 3], top.Select(e => e.Position));
        Assert.Equal(names[1], top[0].DisplayName);
        // The caller is last, at position 3, and nobody follows, so the window of two reaches
        // upwards and holds positions 2 and 3.
        var around = clients[3].Await<IReadOnlyList<LeaderboardEntry>>((ok, fail) => clients[3].Backend.GetLeaderboardAroundPlayer("elo", 2, ok, fail));
        Assert.Equal([2, 3], around.Select(e => e.Position));
        // No "exp" was set for this player, so the answer leaves it out and does not report a
        // zero.
        Assert.Equal([new StatisticValue("elo", 1300)], me.Await<IReadOnlyList<StatisticValue>>((ok, fail) => me.Backend.GetStatistics(["elo", "exp"], ok, fail)));

        var other = clients[1];
        var profile = other.Await<PlayerProfile>((ok, fail) => other.Backend.GetProfile(ids[0], ok, fail));
        Assert.Equal((names[0], "https://example.org/a.png", 1300), (profile.DisplayName, profile.AvatarUrl, profile.Statistics.Single().Value));
        other.Await((ok, fail) => other.Backend.AddFriend(ids[0], ok, fail));
        // Adding the same friend twice is an error of its own, distinct from the one for an id
        // that belongs to no account on the next line.
        Assert.Equal(BackendErrorCode.AlreadyFriends, other.AwaitError((ok, fail) => other.Backend.AddFriend(ids[0], ok, fail)).Code);
        Assert.Equal(BackendErrorCode.AccountNotFound, other.AwaitError((ok, fail) => other.Backend.AddFriend("0000000000000000", ok, fail)).Code);
        var friend = Assert.Single(other.Await<IReadOnlyList<FriendInfo>>((ok, fail) => other.Backend.GetFriends(ok, fail)));
        Assert.Equal((ids[0], names[0]), (friend.FriendPlayerId, friend.TitleDisplayName));

        // On the wire, another player's account carries no private field at all; the owner's does.
        var theirs = RawAccountInfo(server, other, ids[0]);
        // Compares the complete set of field names, so a field added to the public answer fails
        // here until somebody decides that other players may see it.
        Assert.Equal(["avatarUrl", "entity", "lastLogin", "playerId", "statistics", "titleDisplayName"], theirs.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        var own = me.Await<AccountInfo>((ok, fail) => me.Backend.GetAccountInfo(ok, fail));
        Assert.Equal(("boardie", "boardie@example.org"), (own.Username, own.Email));

        other.Await((ok, fail) => other.Backend.RemoveFriend(ids[0], ok, fail));
        Assert.Empty(other.Await<IReadOnlyList<FriendInfo>>((ok, fail) => other.Backend.GetFriends(ok, fail)));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Title_data_read_only_data_and_player_events(StoreKind store)
    {
        using var server = TestServer.Start(store);
        var client = server.Client();
        var player = client.LoginDevice("title").PlayerId;
        TestServer.Run(() => server.Host.Store.SetTitleDataAsync("version", "1.4", 0));
        TestServer.Run(() => server.Host.Store.SetTitleDataAsync("BetaInfo", "welcome", 0));
        TestServer.Run(() => server.Host.Store.UpdateDataAsync(DataScope.ReadOnly, player, [KeyValuePair.Create("isAdmin", (string?)"")], 300, 0));

        // A name without a value is left out. Passing null, as on the next line, returns all the
        // title data, here the two entries set above.
        Assert.Equal(new Dictionary<string, string> { ["version"] = "1.4" }, client.Await<IReadOnlyDictionary<string, string>>((ok, fail) => client.Backend.GetTitleData(["version", "nothing"], ok, fail)));
        Assert.Equal(2, client.Await<IReadOnlyDictionary<string, string>>((ok, fail) => client.Backend.GetTitleData(null, ok, fail)).Count);
        Assert.Equal("", client.Await<IReadOnlyDictionary<string, UserDataRecord>>((ok, fail) => client.Backend.GetReadOnlyData(["isAdmin"], ok, fail))["isAdmin"].Value);

        client.Await((ok, fail) => client.Backend.WritePlayerEvent("login_success", ok, fail));
        var recorded = Assert.Single(TestServer.Run(() => server.Host.Store.GetPlayerEventsAsync(player)));
        // The event was sent with a name and nothing else, and it is stored with an empty JSON
        // object as its body.
        Assert.Equal(("login_success", "{}"), (recorded.Name, recorded.Body));
    }

    /// <summary>
    /// Asks for playerId's account under the caller's session, which must be signed in. The raw
    /// JSON is returned because a typed result would hide fields that the client does not know.
    /// </summary>
    private static JsonElement RawAccountInfo(TestServer server, OnlineServices caller, string playerId)
    {
        using var http = new HttpClient { BaseAddress = server.Host.Address };
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/account/info") { Content = JsonContent.Create(new { playerId }) };
        request.Headers.Add("X-Session-Ticket", caller.Backend.Session!.Ticket);
        using var response = TestServer.Run(() => http.SendAsync(request));
        return JsonDocument.Parse(TestServer.Run(() => response.Content.ReadAsStringAsync())).RootElement.Clone();
    }
}
