using System.Globalization;
using System.Text.RegularExpressions;
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Simulation.Tests.Spells.Area;

public sealed class SpellMatchTests
{
    private static readonly Lazy<string[]> Lines = new(Run);

    /// <summary>
    /// Each spell shows in the events: the rain's poison damage, the squall's end sound, the walls' rise at the cast x
    /// and ahead of the steered miner, the miner's refusal at the wall limit and the spell's cast once a wall fell.
    /// </summary>
    [Theory]
    [InlineData(@" EventSpellActivated PlayerRef=0 TeamEntityRef=\S+ AssetRefSlottableSpec=cards/spell-acid-rain$")]
    [InlineData(@" EventSpellActivated PlayerRef=0 TeamEntityRef=\S+ AssetRefSlottableSpec=cards/spell-snow-squall$")]
    [InlineData(@" EventSpellActivated PlayerRef=0 TeamEntityRef=\S+ AssetRefSlottableSpec=cards/spell-wall$")]
    [InlineData(@" EventUnitDamaged .* DamageParameters\.DamageTypeSpecRef=effects/damage-type-poison DamageParameters\.SourceEntity=none ")]
    [InlineData(@" EventPlaySound AssetRefAudioSpec=spells/area/snow-squall-end-sfx Position=\(0,0,0\)$")]
    [InlineData(@" EventSpawnVFX AssetRefEffectSpec=spells/wall/wall-rise-vfx EntityRef=none Position=\(-15,0,0\) Direction=Right ")]
    [InlineData(@"^tick=7\d\d EventSpawnVFX AssetRefEffectSpec=spells/wall/wall-rise-vfx EntityRef=none Position=\(-3\d\.\d+,0,0\) ")]
    [InlineData(@"^tick=2200 EventMessageToUser playerRef=0 message=""Already at max of 2 walls""$")]
    [InlineData(@"^tick=3100 EventSpawnVFX AssetRefEffectSpec=spells/wall/wall-rise-vfx EntityRef=none Position=\(-28,0,0\) ")]
    public void TheAreaSpellMatchShowsEachSpell(string pattern)
    {
        Assert.Matches("^GAME OVER winner=Left ", Lines.Value[^1]);
        Assert.Contains(Lines.Value, l => Regex.IsMatch(l, pattern));
    }

    /// <summary>The squall is cast at tick 1500 with a one-second wind-up and blows for six: units under it start a slow.</summary>
    [Fact]
    public void UnitsStartASlowWhileTheSquallBlows()
    {
        var starts = Lines.Value.Where(l => l.Contains(" EventSpawnVFXEntity ", StringComparison.Ordinal)).Select(Tick);
        Assert.Contains(starts, t => t is > 1560 and <= 1921);
        // The player's casts all go through; the computer team asks its spells every tick and is refused while they cool down.
        Assert.DoesNotContain(Lines.Value, l => l.Contains(" EventFailedSpellActivated PlayerRef=0", StringComparison.Ordinal));
    }

    private static int Tick(string line) => int.Parse(line[5..line.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture);

    private static string[] Run()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HeadlessCli.Run([Path.Combine(TestContent.Matches, "spells-area.json"), "--events"], output, error);
        Assert.True(code == 0, error.ToString());
        return output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }
}
