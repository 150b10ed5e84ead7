/*
 * Plays a whole match from a content file through the headless command line and searches its
 * printed event lines for the support spells. It shows that the spells work from input to event
 * output, while their exact numbers are left to the tests of the single spells.
 */
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Simulation.Tests.Spells.Support;

public sealed class SupportSpellMatchTests
{
    /// <summary>The player casts all five support spells by slot; the computer raiders cast rage and their shield by themselves.</summary>
    [Fact]
    public void ThePlayerCastsEverySupportSpellAndTheComputerItsOwn()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HeadlessCli.Run([Path.Combine(TestContent.Matches, "spells-support.json"), "--events"], output, error);
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

        // The exit code is checked first, with the error output as its message, so a failed run
        // reports its own cause and not an absent event.
        Assert.True(code == 0, error.ToString());
        string[] cards = ["mass-heal", "healing-wisps", "projectile-shield", "rage", "miner-hustle"];
        foreach (var card in cards)
        {
            Assert.Contains(lines, l => l.Contains($" EventSpellActivated PlayerRef=0 ", StringComparison.Ordinal) && l.EndsWith($"cards/spell-{card}", StringComparison.Ordinal));
        }
        // Casts by the computer are printed with PlayerRef=none, which keeps them apart from the
        // player's casts of the same cards.
        foreach (var card in new[] { "rage", "projectile-shield" })
        {
            Assert.Contains(lines, l => l.Contains(" EventSpellActivated PlayerRef=none ", StringComparison.Ordinal) && l.EndsWith($"cards/spell-{card}", StringComparison.Ordinal));
        }
        Assert.Contains(lines, l => l.Contains(" EventMessageToUser playerRef=0 message=\"Spell on cooldown.\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(" EventRageEffect ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(" EventUnitHealed ", StringComparison.Ordinal));
    }
}
