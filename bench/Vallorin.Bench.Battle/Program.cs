using BenchmarkDotNet.Running;
using Vallorin.Bench.Battle;

// "--smoke N": runs N ticks of a 300-unit battle once and prints the living units and ticks per second, without
// BenchmarkDotNet (a quick check that the battle runs); anything else goes to BenchmarkDotNet.
if (args is ["--smoke", var ticksText] && int.TryParse(ticksText, out var ticks))
{
    BattleField.InstallContent();
    using var field = BattleField.Create(150);
    var clock = System.Diagnostics.Stopwatch.StartNew();
    for (var i = 0; i < ticks; i++)
    {
        field.Tick();
    }
    Console.WriteLine($"{field.LivingUnits()} living units after {ticks} ticks, {ticks / clock.Elapsed.TotalSeconds:F0} ticks/s");
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(BattleTickBenchmarks).Assembly).Run(args);
return 0;
