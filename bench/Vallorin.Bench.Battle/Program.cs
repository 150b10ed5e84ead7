using BenchmarkDotNet.Running;
using Vallorin.Bench.Battle;

// Quick runs without BenchmarkDotNet: "--smoke TICKS [UNITS_PER_SIDE]" measures the fighting battles of 150, 600
// and 2,400 units and the marching one of 600 (or one size of each): ticks, managed bytes per tick, an 8-tick
// rollback, the checksum and the snapshot; "--profile TICKS [UNITS_PER_SIDE] [--marching]" times each system of a
// fighting (or marching) battle; "--frame-time FRAMES [UNITS_PER_SIDE]" draws a fighting battle (300 a side by
// default) in the window and times its frames (with "--screenshot FILE", on a fixed clock, and saves the last one); "--count OPERATION N [UNITS_PER_SIDE]" repeats one operation for an
// instruction count under callgrind. Anything else goes to BenchmarkDotNet.
if (args is ["--frame-time", var framesText, .. var frameArgs] && int.TryParse(framesText, out var frames) && frames > 0)
{
    var headless = frameArgs.Contains("--headless");
    string? screenshot = null;
    var at = Array.IndexOf(frameArgs, "--screenshot");
    if (at >= 0)
    {
        if (at + 1 >= frameArgs.Length)
        {
            Console.Error.WriteLine("--screenshot needs a file");
            return 2;
        }
        screenshot = frameArgs[at + 1];
        frameArgs = [.. frameArgs[..at], .. frameArgs[(at + 2)..]];
    }
    var sizeArgs = frameArgs.Where(a => a != "--headless").ToArray();
    var perSide = 300;
    if (sizeArgs is [var sizeText] && (!int.TryParse(sizeText, out perSide) || perSide <= 0))
    {
        Console.Error.WriteLine($"units per side must be a positive number, not \"{sizeText}\"");
        return 2;
    }
    return BattleFrameTime.Run(frames, perSide, headless, Console.Out, screenshot);
}
if (args is ["--count", var operation, var countText, .. var more] && OperationCount.Operations.Contains(operation)
    && int.TryParse(countText, out var count) && count >= 0)
{
    OperationCount.Run(operation, count, more is [var sizeText] && int.TryParse(sizeText, out var size) && size > 0 ? size : 300, Console.Out);
    return 0;
}
if (args is [("--smoke" or "--profile") and var mode, var ticksText, .. var rest] && int.TryParse(ticksText, out var ticks) && ticks > 0)
{
    var marching = rest.Contains("--marching");
    rest = [.. rest.Where(a => a != "--marching")];
    int? unitsPerSide = null;
    if (rest is [var unitsText])
    {
        if (!int.TryParse(unitsText, out var units) || units <= 0)
        {
            Console.Error.WriteLine($"units per side must be a positive number, not \"{unitsText}\"");
            return 2;
        }
        unitsPerSide = units;
    }
    if (mode == "--smoke")
    {
        BattleReport.Run(ticks, unitsPerSide, Console.Out);
    }
    else
    {
        SystemProfile.Run(ticks, unitsPerSide ?? 300, fighting: !marching, Console.Out);
    }
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(BattleTickBenchmarks).Assembly).Run(args);
return 0;
