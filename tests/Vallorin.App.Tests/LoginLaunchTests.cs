using System.Diagnostics;
using System.Text.RegularExpressions;
using Vallorin.Server;

namespace Vallorin.App.Tests;

/// <summary>The game as a program, logging in: to a named server with --server, or to the one it embeds.</summary>
public sealed partial class LoginLaunchTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("vallorin-login-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [GeneratedRegex(@"^logged in ([0-9A-F]{16}) Guest#([0-9]{4})$", RegexOptions.Multiline)]
    private static partial Regex LoggedInLine();

    [Theory]
    [InlineData("--server", "http://127.0.0.1:7760", "http://127.0.0.1:7760/")]
    [InlineData("--server", "https://play.example.org:9000/", "https://play.example.org:9000/")]
    public void A_server_address_is_taken(string option, string value, string expected)
    {
        var launch = LaunchOptions.Parse([option, value, "--headless"], out var error);
        Assert.Null(error);
        Assert.Equal(new Uri(expected), launch!.Server);
        Assert.Null(LaunchOptions.Parse(["--headless"], out _)!.Server);
    }

    [Theory]
    [InlineData("127.0.0.1:7760")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("http://user:secret@127.0.0.1:7760/")]
    [InlineData("http://127.0.0.1:7760/?x=1")]
    [InlineData("/srv/game")]
    public void A_server_that_is_not_an_http_address_is_refused(string value)
    {
        Assert.Null(LaunchOptions.Parse(["--server", value], out var error));
        Assert.Contains("--server", error, StringComparison.Ordinal);
    }

    [Fact]
    public void With_a_named_server_a_profile_keeps_its_id_across_a_restart_and_another_profile_gets_its_own()
    {
        var data = Path.Combine(_home, "server");
        string first;
        int port;
        // Only the login matters here: realtime on an ephemeral port, since between the two starts another process may
        // take the UDP port of the HTTP port's number.
        var host = Start(new ServerOptions { DataFolder = data, Port = 0, RealtimePort = 0 });
        try
        {
            port = host.Address.Port;
            first = LoggedIn(Game("--headless", "--profile", "A", "--server", host.Address.AbsoluteUri));
        }
        finally
        {
            Stop(host);
        }
        host = Start(new ServerOptions { DataFolder = data, Port = port, RealtimePort = 0 });
        try
        {
            Assert.Equal(first, LoggedIn(Game("--headless", "--profile", "A", "--server", $"http://127.0.0.1:{port}")));
            Assert.NotEqual(first, LoggedIn(Game("--headless", "--profile", "B", "--server", $"http://127.0.0.1:{port}")));
        }
        finally
        {
            Stop(host);
        }
    }

    [Fact]
    public void Without_a_server_the_game_embeds_one_on_the_profile_s_data_folder()
    {
        var first = LoggedIn(Game("--headless", "--profile", "A"));
        Assert.Equal(first, LoggedIn(Game("--headless", "--profile", "A")));
        Assert.True(File.Exists(Path.Combine(_home, "vallorin", "A", "backend.db")));
    }

    [Fact]
    public void A_profile_folder_the_server_cannot_use_is_reported_and_the_game_plays_on_without_the_backend()
    {
        Directory.CreateDirectory(Path.Combine(_home, "vallorin"));
        File.WriteAllText(Path.Combine(_home, "vallorin", "C"), "not a folder");
        var output = Game(out var errors, "--headless", "--profile", "C");
        Assert.Contains("headless: 60 frames", output, StringComparison.Ordinal);
        Assert.DoesNotContain("logged in", output, StringComparison.Ordinal);
        Assert.Contains("the game server could not start, so the game plays without it", errors, StringComparison.Ordinal);
    }

    private string LoggedIn(string output)
    {
        var match = Assert.Single(LoggedInLine().Matches(output));
        return match.Groups[1].Value;
    }

    private static ServerHost Start(ServerOptions options) => Task.Run(() => ServerHost.StartAsync(options)).GetAwaiter().GetResult();

    private static void Stop(ServerHost host) => Task.Run(() => host.DisposeAsync().AsTask()).GetAwaiter().GetResult();

    /// <summary>Runs the game in a child process whose user data folder is this test's own.</summary>
    private string Game(params string[] args) => Game(out _, args);

    private string Game(out string errorOutput, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } dotnet ? dotnet : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["XDG_DATA_HOME"] = _home;
        foreach (var argument in (string[])["exec", typeof(Program).Assembly.Location, .. args]) start.ArgumentList.Add(argument);
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            child.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the game did not finish");
        }
        Assert.True(child.ExitCode == 0, $"the game exited with {child.ExitCode}: {errors.Result}");
        errorOutput = errors.Result;
        return output.Result;
    }
}
