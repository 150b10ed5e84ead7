using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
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
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    private readonly string _home = Directory.CreateTempSubdirectory("vallorin-online-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_players_and_a_spectator_end_alike_after_one_player_is_killed_and_comes_back(bool poorNetwork)
    {
        var port = FreePort();
        var host = StartServer(new ServerOptions { DataFolder = Path.Combine(_home, "server"), Port = port, ContentRoot = Repository.Content });
        var games = new List<Game>();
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

            foreach (var game in (Game[])[a, back, c]) game.WaitForExit();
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
            StopServer(host);
        }
    }

    private static ServerHost StartServer(ServerOptions options) => Task.Run(() => ServerHost.StartAsync(options)).GetAwaiter().GetResult();

    private static void StopServer(ServerHost host) => Task.Run(() => host.DisposeAsync().AsTask()).GetAwaiter().GetResult();

    private static string[] Result(Game game) =>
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

    private Game Start(List<Game> games, string profile, string script, string[] common)
    {
        var game = new Game(_home, ["--profile", profile, "--autoplay", script, .. common]);
        games.Add(game);
        return game;
    }

    private static int FreePort()
    {
        // The realtime service takes the same number on UDP, so a port free for both is asked for.
        for (var i = 0; ; i++)
        {
            using var tcp = new TcpListener(IPAddress.Loopback, 0);
            tcp.Start();
            var port = ((IPEndPoint)tcp.LocalEndpoint).Port;
            try
            {
                using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
                return port;
            }
            catch (SocketException) when (i < 20)
            {
            }
        }
    }

    /// <summary>One game process whose output lines are read as they come.</summary>
    private sealed class Game
    {
        private readonly Process _process;
        private readonly ConcurrentQueue<string> _lines = new();
        private readonly StringWriter _error = new();

        public Game(string home, IEnumerable<string> args)
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } dotnet ? dotnet : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = home,
            };
            foreach (var argument in (string[])["exec", typeof(Program).Assembly.Location, .. args]) start.ArgumentList.Add(argument);
            start.Environment["XDG_DATA_HOME"] = home;
            _process = new Process { StartInfo = start };
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not null) _lines.Enqueue(e.Data);
            };
            _process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (_error) _error.WriteLine(e.Data);
            };
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public string[] Lines => [.. _lines];

        public void WaitFor(string start, Func<string, bool>? also = null)
        {
            var clock = Stopwatch.StartNew();
            while (!_lines.Any(l => l.StartsWith(start, StringComparison.Ordinal) && (also?.Invoke(l) ?? true)))
            {
                if (clock.Elapsed > Limit || _process.HasExited && !_lines.Any(l => l.StartsWith(start, StringComparison.Ordinal)))
                {
                    throw new InvalidOperationException($"no line '{start}' came: {Describe()}");
                }
                Thread.Sleep(50);
            }
        }

        public void WaitForExit()
        {
            if (!_process.WaitForExit(Limit)) throw new InvalidOperationException("the game did not end: " + Describe());
            _process.WaitForExit();
            Assert.True(_process.ExitCode == 0 && _lines.Contains("AUTOPLAY DONE"), Describe());
        }

        public void Kill()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        private string Describe()
        {
            lock (_error) return string.Join("\n", _lines.TakeLast(15)) + "\n" + _error;
        }
    }
}
