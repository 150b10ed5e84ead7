using System.Collections.Concurrent;
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Simulation.Tests.Effects;

public sealed class EffectMatchTests(EffectMatchTests.Played played) : IClassFixture<EffectMatchTests.Played>
{
    /// <summary>Each effect match run once for the class with every event printed, however many markers it shows.</summary>
    public sealed class Played
    {
        private readonly ConcurrentDictionary<string, Lazy<(int Code, string[] Lines, string Error)>> _runs = new();

        public (int Code, string[] Lines, string Error) Run(string file) => _runs.GetOrAdd(file, f => new(() =>
        {
            var output = new StringWriter();
            var error = new StringWriter();
            var code = HeadlessCli.Run([Path.Combine(TestContent.Matches, f), "--events"], output, error);
            return (code, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries), error.ToString());
        })).Value;
    }

    /// <summary>
    /// Each match shows its effect by the event the rules raise for it: a status start names the configuration's
    /// status effect ("{Poisoned}" stands for the path of <c>UniversalVFX.Poisoned</c>), a stun shows on the
    /// player-controlled victim; the match ends by its script (a debug win, or its last tick with two players).
    /// </summary>
    [Theory]
    [InlineData("abilities-poison.json", "EventSpawnVFXEntity AssetRefEffectSpec={Poisoned} ")]
    [InlineData("abilities-burn.json", "EventSpawnVFXEntity AssetRefEffectSpec={Burned} ")]
    [InlineData("abilities-electricity.json", "EventSpawnVFXEntity AssetRefEffectSpec={Charged} ")]
    [InlineData("abilities-electricity.json", "EventSpawnVFXSourceToTarget ")]
    [InlineData("abilities-slow.json", "EventSpawnVFXEntity AssetRefEffectSpec={Slowed} ")]
    [InlineData("abilities-lifesteal.json", "EventUnitHealed ")]
    [InlineData("abilities-passive-heal.json", "EventUnitHealed ")]
    [InlineData("abilities-stun.json", "EventVibrate LocalPlayer=1 VibrateAmount=Stunned ")]
    [InlineData("abilities-flying.json", "EventUnitDamaged ")]
    public void EachEffectMatchShowsItsEffectAndEndsByItsScript(string file, string marker)
    {
        var (code, lines, error) = played.Run(file);
        var expected = ' ' + WithStatusEffectPaths(marker);

        Assert.True(code == 0, error);
        Assert.Matches("^(GAME OVER|STOPPED) ", lines[^1]);
        Assert.Contains(lines, l => l.Contains(expected, StringComparison.Ordinal));
    }

    private static string WithStatusEffectPaths(string marker)
    {
        var effects = TestContent.Asset<UniversalVFXListSpec>("effects/universal");
        foreach (var field in typeof(UniversalVFXListSpec).GetFields())
        {
            if (field.GetValue(effects) is AssetRefVFXSpec effect)
            {
                marker = marker.Replace('{' + field.Name + '}', EventText.AssetName(effect.Id, TestContent.Catalog), StringComparison.Ordinal);
            }
        }
        return marker;
    }

    /// <summary>Castle archers shoot only once the garrison button (tick 2400) has filled the garrison, and only the left's.</summary>
    [Fact]
    public void GarrisonedUnitsDeployCastleArchersWhoseArrowsShowInTheEvents()
    {
        using var match = new RunningMatch(MatchScriptReader.ReadFile(Path.Combine(TestContent.Matches, "abilities-castle-archers.json")));
        match.StepTo(5000);

        var archers = new Dictionary<string, Side>();
        var filter = match.Frame.Filter<CastleArcher, TeamMember>();
        while (filter.Next(out var archer, out CastleArcher _, out TeamMember member))
        {
            archers[archer.ToString()] = member.Side;
        }
        var shots = match.Of("EventUnitDamaged")
            .Select(e => (Tick: int.Parse(e.Split(' ')[0]["tick=".Length..]), Source: e.Split(' ').Single(p => p.StartsWith("DamageParameters.SourceEntity=", StringComparison.Ordinal)).Split('=')[1]))
            .Where(shot => archers.ContainsKey(shot.Source))
            .ToList();

        Assert.Equal(10, archers.Count);
        Assert.NotEmpty(shots);
        Assert.All(shots, shot => Assert.True(shot.Tick > 2400 && archers[shot.Source] == Side.Left, $"{shot.Source} shot at tick {shot.Tick}"));
    }
}
