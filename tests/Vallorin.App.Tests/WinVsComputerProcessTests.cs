using System.Diagnostics;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

/// <summary>The shipped whole-match script in a fresh process of the game: a local match won by play, with the mouse alone.</summary>
public sealed class WinVsComputerProcessTests : IDisposable
{
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("vallorin-win-vs-computer-");

    public void Dispose() => _home.Delete(recursive: true);

    [Fact]
    public async Task The_script_wins_a_local_match_against_the_computer_with_cards_a_spell_a_research_and_stances()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _home.FullName,
        };
        string[] args = ["exec", typeof(Program).Assembly.Location, "--profile", "win-vs-computer-test", "--headless", "--events",
            "--autoplay", Path.Combine(Repository.Content, "autoplay", "win-vs-computer.txt")];
        foreach (var argument in args) start.ArgumentList.Add(argument);
        start.Environment["XDG_DATA_HOME"] = _home.FullName;
        using var child = Process.Start(start)!;
        var reading = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(6)))
        {
            try
            {
                await child.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                child.Kill(entireProcessTree: true);
                throw new InvalidOperationException("The game did not end with its script.");
            }
        }
        var output = await reading;
        var error = await errors;

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(child.ExitCode == 0, output + error);
        Assert.Equal("AUTOPLAY DONE", lines[^1]);
        // The player is alone on the left; the computer's team holds the right.
        Assert.Contains(lines, l => l.StartsWith("GAME OVER winner=Left ", StringComparison.Ordinal));
        // Each kind of play came from the player: a unit card, a research, a spell and the stances.
        Assert.Contains(lines, l => l.StartsWith("tick=", StringComparison.Ordinal) && l.Contains(" spawned unit=", StringComparison.Ordinal)
            && l.Contains("card=cards/archer side=Left", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("EventSpellActivated PlayerRef=0", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(": click SlotTemperedMail", StringComparison.Ordinal));
        Assert.Equal(2, lines.Count(l => l.Contains(": click StanceAttack", StringComparison.Ordinal)));
    }
}
