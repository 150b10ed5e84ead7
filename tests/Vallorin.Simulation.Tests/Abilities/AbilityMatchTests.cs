using Quantum.Headless;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Simulation.Tests.Abilities;

/// <summary>The ability match files load and their units use their abilities on their own.</summary>
public sealed class AbilityMatchTests
{
    [Fact]
    public void LeapersStrikeWithTheLeapsPush()
    {
        var events = Run("leap", 2000);

        Assert.Contains(events, e => e.Contains(" EventUnitDamaged ") && e.Contains("DamageParameters.PushPower=3 "));
    }

    [Fact]
    public void TwoRunsOfTheSameMatchGiveTheSameEvents()
    {
        Assert.Equal(Run("general-buff", 3000), Run("general-buff", 3000));
    }

    [Fact]
    public void HealersHealTheirWounded()
    {
        var events = Run("healer", 4000);

        Assert.Contains(events, e => e.Contains(" EventUnitHealed "));
    }

    [Fact]
    public void ShieldBearersRaiseShieldsThatCatchArrows()
    {
        var events = Run("shield", 6000);

        var units = events.Where(e => e.Contains(" spawned ")).Select(e => e.Split(' ')[2]["unit=".Length..]).ToHashSet();
        var struck = events.Where(e => e.Contains(" EventProjectileHitUnit ")).Select(e => e.Split(' ')[3]["UnitHit=".Length..]);
        Assert.Contains(struck, hit => !units.Contains(hit));
    }

    [Theory]
    [InlineData("block")]
    [InlineData("parry")]
    [InlineData("general-rage")]
    [InlineData("general-buff")]
    [InlineData("general-volley")]
    public void TheOtherMatchesRunAFight(string kind)
    {
        var events = Run(kind, 4000);

        Assert.Contains(events, e => e.Contains(" EventUnitDamaged "));
    }

    private static List<string> Run(string kind, int ticks)
    {
        TestContent.Install();
        var script = MatchScriptReader.ReadFile(Path.Combine(TestContent.Matches, $"abilities-{kind}.json"));
        using var match = new RunningMatch(script);
        match.StepTo(ticks);
        return match.Events;
    }
}
