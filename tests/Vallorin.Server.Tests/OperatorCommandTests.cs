/*
 * Runs the operators' commands as a child process on the data folder of a test server that is
 * already running, then reads the results through a signed-in player's client. Admin adds the
 * fixed arguments and returns the text the command printed. The server is not restarted in
 * between, so the checks also show that it sees what another process wrote.
 */
using Vallorin.Services;
using Vallorin.Tests.Shared;

namespace Vallorin.Server.Tests;

/// <summary>The operators' command line writes into a live server's store, and players read it through the API.</summary>
public sealed class OperatorCommandTests
{
    private static readonly string Program = typeof(App.Program).Assembly.Location;

    [Fact]
    public void Grants_title_data_and_the_admin_flag_reach_the_player_and_big_guids_stay_exact()
    {
        using var server = TestServer.Start();
        var client = server.Client();
        var player = client.LoginDevice("operated").PlayerId;
        // A double holds integers exactly only up to 2^53. The first value, 9007199254740993,
        // would come back as 9007199254740992 if it passed through one on its way.
        long[] guids = [(1L << 53) + 1, long.MaxValue, long.MinValue + 7, -((1L << 60) + 3)];

        // The invariant culture keeps the digits and the minus sign the same on each machine, so
        // the command receives a number it can parse.
        foreach (var guid in guids) Admin(server, "grant", "item", player, guid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Admin(server, "grant", "currency", player, "GE", "250");
        Admin(server, "title-data", "set", "version", "2.0");
        Admin(server, "readonly-data", "set", player, "isAdmin", "true");
        Admin(server, "statistic", "set", player, "elo", "1450");

        var inventory = client.Await<PlayerInventory>((ok, fail) => client.Backend.GetInventory(ok, fail));
        // The comparison includes order: items come back in the order they were granted.
        Assert.Equal(guids, inventory.Items.Select(i => i.ItemId));
        Assert.Equal(250, inventory.Currencies["GE"]);
        Assert.Equal("2.0", client.Await<IReadOnlyDictionary<string, string>>((ok, fail) => client.Backend.GetTitleData(["version"], ok, fail))["version"]);
        Assert.True(client.Await<IReadOnlyDictionary<string, UserDataRecord>>((ok, fail) => client.Backend.GetReadOnlyData(null, ok, fail)).ContainsKey("isAdmin"));
        Assert.Equal(1450, client.Await<IReadOnlyList<StatisticValue>>((ok, fail) => client.Backend.GetStatistics(["elo"], ok, fail)).Single().Value);
        Assert.Contains(player, Admin(server, "player", "show", player), StringComparison.Ordinal);
    }

    private static string Admin(TestServer server, params string[] command) =>
        ChildProcess.Exec(Program, ["server", "admin", "--data", server.DataFolder, .. command]);
}
