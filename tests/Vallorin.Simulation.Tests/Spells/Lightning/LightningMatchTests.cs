/*
 * Plays a scripted match through the headless command line and searches the printed event lines
 * for both spells, their warning box, bolts and sparks. It covers the whole path from match
 * content to output, so it depends on the text format of events as well as on the simulation.
 */
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Simulation.Tests.Spells.Lightning;

/// <summary>The lightning match: a player holding the tower casts the tesla coil and the storm into the first wave.</summary>
public sealed class LightningMatchTests
{
    [Fact]
    public void BothSpellsAreCastAndTheirBoltsStrikeTheAttackers()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HeadlessCli.Run([Path.Combine(TestContent.Matches, "spells-lightning.json"), "--events"], output, error);
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

        // Checked first, with the error text as its message, so a failed run explains itself
        // instead of surfacing as a missing line.
        Assert.True(code == 0, error.ToString());
        // Nothing the players cast is refused; the computer team's refusals message nobody.
        Assert.DoesNotContain(lines, l => l.Contains(" EventMessageToUser ", StringComparison.Ordinal) && !l.Contains(" playerRef=none ", StringComparison.Ordinal));
        // EndsWith works because the card is the last field printed; a field added after it would
        // break this match.
        Assert.Contains(lines, l => l.Contains("EventSpellActivated", StringComparison.Ordinal) && l.EndsWith("cards/spell-tesla-coil", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("EventSpellActivated", StringComparison.Ordinal) && l.EndsWith("cards/spell-lightning-storm", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(" EventDamageAnticipationBox Radius=7 ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("AssetRefEffectSpec=spells/lightning/bolt-vfx", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("AssetRefEffectSpec=spells/lightning/spark-vfx", StringComparison.Ordinal));
    }
}
