using Quantum.Core;
using Quantum.Headless;
using Vallorin.Simulation.Tests.Assets;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Simulation.Tests.Effects;

[Collection(AssetDatabaseCollection.Name)]
public sealed class EffectMatchTests : IDisposable
{
    public void Dispose() => AssetDatabase.Reset();

    [Theory]
    [InlineData("abilities-poison.json", "EventSpawnVFXEntity")]
    [InlineData("abilities-burn.json", "EventSpawnVFXEntity")]
    [InlineData("abilities-electricity.json", "EventSpawnVFXSourceToTarget")]
    [InlineData("abilities-slow.json", "EventSpawnVFXEntity")]
    [InlineData("abilities-lifesteal.json", "EventUnitHealed")]
    [InlineData("abilities-passive-heal.json", "EventUnitHealed")]
    [InlineData("abilities-stun.json", "EventUnitDamaged")]
    [InlineData("abilities-flying.json", "EventUnitDamaged")]
    public void EachEffectMatchShowsItsEffectAndEndsByItsScript(string file, string marker)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HeadlessCli.Run([Path.Combine(TestContent.Matches, file), "--events"], output, error);
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

        Assert.True(code == 0, error.ToString());
        Assert.StartsWith("GAME OVER", lines[^1], StringComparison.Ordinal);
        Assert.Contains(lines, l => l.Contains(' ' + marker + ' ', StringComparison.Ordinal));
    }
}
