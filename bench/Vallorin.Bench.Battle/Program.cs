using BenchmarkDotNet.Running;
using Vallorin.Bench.Battle;

// Quick runs without BenchmarkDotNet: "--smoke TICKS [UNITS_PER_SIDE]" measures ticks per second, managed bytes
// per tick, frame copy, checksum, snapshot and an 8-tick rollback; "--profile TICKS [UNITS_PER_SIDE]" times each
// system. Anything else goes to BenchmarkDotNet.
if (args is [("--smoke" or "--profile") and var mode, var ticksText, .. var rest] && int.TryParse(ticksText, out var ticks) && ticks > 0)
{
    var unitsPerSide = 300;
    if (rest is [var unitsText] && (!int.TryParse(unitsText, out unitsPerSide) || unitsPerSide <= 0))
    {
        Console.Error.WriteLine($"units per side must be a positive number, not \"{unitsText}\"");
        return 2;
    }
    if (mode == "--smoke")
    {
        BattleReport.Run(ticks, unitsPerSide, Console.Out);
    }
    else
    {
        SystemProfile.Run(ticks, unitsPerSide, Console.Out);
    }
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(BattleTickBenchmarks).Assembly).Run(args);
return 0;
