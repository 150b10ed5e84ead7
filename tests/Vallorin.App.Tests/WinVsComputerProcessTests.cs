using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

/// <summary>The shipped whole-match script in a fresh process of the game: a local match won by play, with the mouse alone.</summary>
public sealed class WinVsComputerProcessTests : IDisposable
{
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("vallorin-win-vs-computer-");

    public void Dispose() => _home.Delete(recursive: true);

    [Fact]
    public void The_script_wins_a_local_match_against_the_computer_with_cards_a_spell_a_research_and_stances()
    {
        // A whole match of about nine minutes with every view, effect and sound built: some four minutes on an idle
        // machine, far more beside the other test processes.
        var (code, output, error) = GameProcess.Run(_home.FullName, TimeSpan.FromMinutes(15), window: false,
            ["--profile", "win-vs-computer-test", "--headless", "--events", "--autoplay", Path.Combine(Repository.Content, "autoplay", "win-vs-computer.txt")]);

        var lines = GameProcess.Lines(output);
        Assert.True(code == 0, output + error);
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
