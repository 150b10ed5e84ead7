using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Simulation.Tests.Mages;

/// <summary>The mage match files load, and each mage casts its spell on enemy units on its own.</summary>
public sealed class MageMatchTests
{
    /// <summary>
    /// The line each spell leaves on an enemy unit: the blast's pushing hit from a mage, the field's electric
    /// charge, the bolt's strike.
    /// </summary>
    [Theory]
    [InlineData("fulminate", 7510501, " EventUnitDamaged ", "UnitDamaged={enemy} ", "SourceEntity={mage} ")]
    [InlineData("electricity-field", 7510502, " EventUnitDamaged ", "UnitDamaged={enemy} ", "DamageTypeSpecRef=effects/damage-type-electric ")]
    [InlineData("lightning-field", 7510503, " EventSpawnVFX ", "EntityRef={enemy} ", "AssetRefEffectSpec=spells/lightning/bolt-vfx ")]
    public void EachMageCastsOnEnemyUnits(string kind, long card, string eventName, string onEnemy, string mark)
    {
        var script = MatchScriptReader.ReadFile(Path.Combine(TestContent.Matches, $"abilities-mage-{kind}.json"));
        using var match = new RunningMatch(script);
        var mages = new HashSet<string>();
        var enemies = new HashSet<string>();
        while (match.Tick < 3000)
        {
            match.StepTo(match.Tick + 1);
            var filter = match.Frame.Filter<TeamMember, Targetable>(ComponentSet.Create<Building>());
            while (filter.Next(out var unit, out TeamMember member, out Targetable _))
            {
                if (member.SlottableSpecRef.Id.Value == card)
                {
                    mages.Add(unit.ToString());
                }
                else if (member.Side == Side.Right)
                {
                    enemies.Add(unit.ToString());
                }
            }
        }

        Assert.NotEmpty(mages);
        Assert.Contains(match.Events, e => e.Contains(" EventPlaySound ") && e.Contains($"AssetRefAudioSpec=mages/sounds/{kind}-sfx "));
        var onEnemies = Expand(onEnemy, "{enemy}", enemies);
        var marks = Expand(mark, "{mage}", mages);
        Assert.Contains(match.Events, e => e.Contains(eventName) && onEnemies.Any(e.Contains) && marks.Any(e.Contains));
    }

    /// <summary>The pattern once for each value when it names <paramref name="key"/>, else the pattern alone.</summary>
    private static List<string> Expand(string pattern, string key, IEnumerable<string> values) =>
        pattern.Contains(key) ? [.. values.Select(v => pattern.Replace(key, v))] : [pattern];
}
