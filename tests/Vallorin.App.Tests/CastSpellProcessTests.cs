using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

/// <summary>The shipped spell-casting script in a fresh process of the game, on a profile of its own under a temporary home.</summary>
public sealed class CastSpellProcessTests : IDisposable
{
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("vallorin-cast-spell-");

    public void Dispose() => _home.Delete(recursive: true);

    [Fact]
    public void The_script_casts_a_targeted_spell_with_two_clicks_and_the_simulation_activates_it()
    {
        var (code, output, error) = GameProcess.Run(_home.FullName, TimeSpan.FromMinutes(3), window: false,
            ["--profile", "cast-spell-test", "--headless", "--events", "--autoplay", Path.Combine(Repository.Content, "autoplay", "cast-spell.txt")]);

        var lines = GameProcess.Lines(output);
        Assert.True(code == 0, output + error);
        Assert.Equal("AUTOPLAY DONE", lines[^1]);
        // A step's line is printed when it ends, so the cast's event may come before its click's line.
        var click = Array.FindIndex(lines, l => l.EndsWith(": click CastingArea", StringComparison.Ordinal));
        var cast = Array.FindIndex(lines, l => l.Contains("EventSpellActivated PlayerRef=0", StringComparison.Ordinal)
            && l.Contains("cards/spell-snow-squall", StringComparison.Ordinal));
        Assert.True(cast >= 0 && click >= 0, output);
        Assert.DoesNotContain(lines, l => l.Contains("EventFailedSpellActivated PlayerRef=0", StringComparison.Ordinal));
    }
}
