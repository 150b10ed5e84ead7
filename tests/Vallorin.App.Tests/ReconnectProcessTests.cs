using Vallorin.Server;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

/// <summary>
/// The match HUD of an online player whose network is slow and then cut off for a while: the round trip to the relay
/// reaches its warning, the reconnect panel shows during the cut, and the match goes on to the same end as the
/// other player's.
/// </summary>
public sealed class ReconnectProcessTests : IDisposable
{
    /// <summary>Each way; a round trip above the warning's 200 ms.</summary>
    private static readonly TimeSpan Delay = TimeSpan.FromMilliseconds(150);

    /// <summary>Longer than the realtime connection's timeout, so that the client loses its room.</summary>
    private static readonly TimeSpan Cut = TimeSpan.FromSeconds(8);

    private readonly string _home = Directory.CreateTempSubdirectory("vallorin-reconnect-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Fact]
    public void A_player_cut_off_sees_the_reconnect_panel_and_then_plays_on_to_the_same_end()
    {
        var serverPort = OnlineGame.FreePort();
        var host = OnlineGame.StartServer(new ServerOptions { DataFolder = Path.Combine(_home, "server"), Port = serverPort, ContentRoot = Repository.Content });
        using var link = new CuttableLink(OnlineGame.FreePort(), serverPort, Delay);
        var games = new List<OnlineGame>();
        try
        {
            const string Join = "wait-scene MainMenu\nonline-room cut 2 120\nwait-event EventOnGameStart 86400\n";
            var a = Start(games, "A", serverPort, Join + "wait-tick 1500\nclick Pause 30\nclick Resign\nwait-event EventOnGameOver 86400");
            var b = Start(games, "B", link.Port, Join + """
                wait-text "Slow connection" 86400
                wait-text "Reconnecting to the match" 86400
                wait-event EventOnGameOver 86400
                """);
            b.WaitFor("autoplay t=", l => l.Contains("Slow connection", StringComparison.Ordinal));
            b.WaitFor("checksum tick=900 ");
            link.Cut(Cut);
            b.WaitFor("autoplay t=", l => l.Contains("Reconnecting to the match", StringComparison.Ordinal));

            foreach (var game in (OnlineGame[])[a, b]) game.WaitForExit();
            var expected = Result(a);
            Assert.Contains(expected, l => l.StartsWith("GAME OVER winner=", StringComparison.Ordinal));
            Assert.Equal(expected, Result(b));
            // The match again after the panel: B went on to its end in step with A.
            var lines = b.Lines;
            var panelAt = Array.FindIndex(lines, l => l.Contains("Reconnecting to the match", StringComparison.Ordinal));
            Assert.Contains(lines.Skip(panelAt), l => l.StartsWith("checksum tick=1500 ", StringComparison.Ordinal));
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

    private OnlineGame Start(List<OnlineGame> games, string profile, int port, string script)
    {
        var path = Path.Combine(_home, profile + ".txt");
        File.WriteAllText(path, script + "\n");
        var game = new OnlineGame(_home, ["--profile", profile, "--autoplay", path, "--headless", "--server", $"http://127.0.0.1:{port}", "--checksum-every", "60"]);
        games.Add(game);
        return game;
    }
}
