/*
 * Runs a local server and headless games driven by autoplay script files, and judges the match by
 * the lines the games print. Script writes those files into the temporary home folder, Start
 * launches a game and records it for the clean-up, and Result picks out the lines to compare. A
 * and B must both report their match before C starts, because C's script needs the room id from
 * their output.
 */
using Vallorin.Server;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

/// <summary>
/// A match the ranked queue finds, played to its end: both players are matched into one room with one map, a third
/// client watches that room, A resigns, and all three print the same checksum lines and winner.
/// </summary>
public sealed class RankedMatchProcessTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("vallorin-ranked-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Fact]
    public void Two_queued_players_meet_in_the_room_of_their_match_and_end_it_alike_with_a_spectator()
    {
        var port = OnlineGame.FreePort();
        var host = OnlineGame.StartServer(new ServerOptions { DataFolder = Path.Combine(_home, "server"), Port = port, ContentRoot = Repository.Content });
        var games = new List<OnlineGame>();
        try
        {
            var shipped = File.ReadAllText(Path.Combine(Repository.Content, "autoplay", "ranked-queue.txt"));
            var resigner = Script("a.txt", shipped);
            // B plays the same script but stays to the end, so that the match has one resignation, A's.
            var stayer = Script("b.txt", string.Join('\n', shipped.Split('\n').Where(l => !l.StartsWith("click ", StringComparison.Ordinal))));
            // Shared by all three games, so that their checksum lines fall on the same ticks and
            // can be compared one to one.
            string[] common = ["--headless", "--server", $"http://127.0.0.1:{port}", "--checksum-every", "60"];

            var a = Start(games, "A", resigner, common);
            var b = Start(games, "B", stayer, common);
            var rooms = (OnlineGame[])[a, b];
            // Both games must have printed this line before the next step, where Single throws if
            // it is missing or repeated.
            foreach (var game in rooms) game.WaitFor("autoplay t=", l => l.Contains("wait-match", StringComparison.Ordinal));
            var found = rooms.Select(g => g.Lines.Single(l => l.StartsWith("autoplay t=", StringComparison.Ordinal) && l.Contains("wait-match", StringComparison.Ordinal))).ToArray();
            // Cutting at " room " drops the start of the line with its t= value, leaving only the
            // room and map to compare.
            var match = found.Select(l => l[l.IndexOf(" room ", StringComparison.Ordinal)..]).ToArray();
            Assert.Matches(@"^ room [0-9a-f-]{36} map \d+$", match[0]);
            Assert.Equal(match[0], match[1]);
            // The text begins with a space, so the split gives an empty string, "room", then the
            // id at index 2.
            var room = match[0].Split(' ')[2];

            // C joins a match already under way, yet its whole Result must equal A's, including
            // checksum lines for ticks before it joined.
            a.WaitFor("checksum tick=300 ");
            var c = Start(games, "C", Script("c.txt", $"""
                wait-scene MainMenu
                online-room {room} 2 120
                wait-event EventOnGameOver 86400
                """), common);

            foreach (var game in (OnlineGame[])[a, b, c]) game.WaitForExit();
            var expected = Result(a);
            Assert.Contains(expected, l => l.StartsWith("GAME OVER winner=", StringComparison.Ordinal));
            // Keeps short outputs from passing merely because they are equal: at one line per 60
            // ticks, 30 lines span about 1800 ticks.
            Assert.True(expected.Count(l => l.StartsWith("checksum ", StringComparison.Ordinal)) >= 30);
            Assert.Equal(expected, Result(b));
            Assert.Equal(expected, Result(c));
            Assert.Empty(host.ChecksumMismatches);
        }
        finally
        {
            // After a failed assertion games may still be running, so they are ended here, before
            // the server stops and Dispose deletes their folder.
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

    private OnlineGame Start(List<OnlineGame> games, string profile, string script, string[] common)
    {
        var game = new OnlineGame(_home, ["--profile", profile, "--autoplay", script, .. common]);
        games.Add(game);
        return game;
    }
}
