using System.Diagnostics;
using Vallorin.Server;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

/// <summary>
/// Online matches between game processes on one server: two headless players in one room, one of them killed and
/// started again mid-match, a third that watches, and a resignation; every client prints the same checksum lines and
/// winner, and the relay saw no mismatch.
/// </summary>
public sealed class OnlineMatchProcessTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("vallorin-online-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_players_and_a_spectator_end_alike_after_one_player_is_killed_and_comes_back(bool poorNetwork)
    {
        var port = OnlineGame.FreePort();
        var host = OnlineGame.StartServer(new ServerOptions { DataFolder = Path.Combine(_home, "server"), Port = port, ContentRoot = Repository.Content });
        var games = new List<OnlineGame>();
        try
        {
            var room = "online-" + (poorNetwork ? "poor" : "plain");
            var resigner = Script("a.txt", $"""
                wait-scene MainMenu
                online-room {room} 2 120
                wait-event EventOnGameStart 86400
                wait-tick 2400
                click Pause 30
                click Resign
                wait-event EventOnGameOver 86400
                """);
            var player = Script("b.txt", Repository.Content, "online-duel.txt", room);
            var watcher = Script("c.txt", Repository.Content, "online-watch.txt", room);
            string[] common = ["--headless", "--server", $"http://127.0.0.1:{port}", "--checksum-every", "60", .. poorNetwork ? ["--net-sim", "loss=5,latency=50-150"] : (string[])[]];

            var a = Start(games, "A", resigner, common);
            var b = Start(games, "B", player, common);
            a.WaitFor("checksum tick=300 ");
            var c = Start(games, "C", watcher, common);
            b.WaitFor("checksum tick=900 ");
            b.Kill();
            var killedAt = Stopwatch.StartNew();
            var back = Start(games, "B", player, common);
            back.WaitFor("autoplay t=", line => line.Contains("online-room", StringComparison.Ordinal));
            var rejoinSeconds = killedAt.Elapsed.TotalSeconds;

            foreach (var game in (OnlineGame[])[a, back, c]) game.WaitForExit();
            Assert.True(rejoinSeconds < 100, $"B took {rejoinSeconds:0} s to rejoin");
            var expected = Result(a);
            // A resigns; which side it plays depends on who made the room first.
            Assert.Contains(expected, l => l.StartsWith("GAME OVER winner=", StringComparison.Ordinal));
            Assert.True(expected.Count(l => l.StartsWith("checksum ", StringComparison.Ordinal)) >= 40);
            Assert.Equal(expected, Result(back));
            Assert.Equal(expected, Result(c));
            // The killed process printed the same course as far as it got.
            Assert.Equal(expected.Take(Result(b).Length), Result(b));
            Assert.Empty(host.ChecksumMismatches);
        }
        finally
        {
            foreach (var game in games) game.Kill();
            OnlineGame.StopServer(host);
        }
    }

    private static string[] Result(OnlineGame game) =>
        [.. game.Lines.Where(l => l.StartsWith("checksum ", StringComparison.Ordinal) || l.StartsWith("GAME OVER", StringComparison.Ordinal))];

    private string Script(string name, string text)
    {
        var path = Path.Combine(_home, name);
        File.WriteAllText(path, text + "\n");
        return path;
    }

    /// <summary>A shipped script with its room renamed, so that each run meets in a room of its own.</summary>
    private string Script(string name, string content, string shipped, string room) =>
        Script(name, File.ReadAllText(Path.Combine(content, "autoplay", shipped)).Replace("online-room duel ", $"online-room {room} ", StringComparison.Ordinal));

    private OnlineGame Start(List<OnlineGame> games, string profile, string script, string[] common)
    {
        var game = new OnlineGame(_home, ["--profile", profile, "--autoplay", script, .. common]);
        games.Add(game);
        return game;
    }
}
