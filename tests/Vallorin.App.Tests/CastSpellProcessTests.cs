using System.Diagnostics;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

/// <summary>The shipped spell-casting script in a fresh process of the game, on a profile of its own under a temporary home.</summary>
public sealed class CastSpellProcessTests : IDisposable
{
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("vallorin-cast-spell-");

    public void Dispose() => _home.Delete(recursive: true);

    [Fact]
    public async Task The_script_casts_a_targeted_spell_with_two_clicks_and_the_simulation_activates_it()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _home.FullName,
        };
        string[] args = ["exec", typeof(Program).Assembly.Location, "--profile", "cast-spell-test", "--headless", "--events",
            "--autoplay", Path.Combine(Repository.Content, "autoplay", "cast-spell.txt")];
        foreach (var argument in args) start.ArgumentList.Add(argument);
        start.Environment["XDG_DATA_HOME"] = _home.FullName;
        using var child = Process.Start(start)!;
        var reading = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3)))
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
        // A step's line is printed when it ends, so the cast's event may come before its click's line.
        var click = Array.FindIndex(lines, l => l.EndsWith(": click CastingArea", StringComparison.Ordinal));
        var cast = Array.FindIndex(lines, l => l.Contains("EventSpellActivated PlayerRef=0", StringComparison.Ordinal)
            && l.Contains("cards/spell-snow-squall", StringComparison.Ordinal));
        Assert.True(cast >= 0 && click >= 0, output);
        Assert.DoesNotContain(lines, l => l.Contains("EventFailedSpellActivated PlayerRef=0", StringComparison.Ordinal));
    }
}
