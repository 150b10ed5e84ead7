using System.Diagnostics;
using Vallorin.Simulation;

namespace Vallorin.Bench.Battle;

/// <summary>
/// A quick measurement of one battle without BenchmarkDotNet: ticks per second and managed bytes per tick, then
/// on a copy of the battle (the verified frame) the costs a rollback is made of: frame copy, checksum, snapshot,
/// and restoring the copy followed by 8 re-simulated ticks, set against one rendered frame at 60 Hz.
/// Each cost is the median of several repeats after half a second of unmeasured ones, which resists the odd slow
/// repeat on a busy machine; BenchmarkDotNet (<see cref="BattleRollbackBenchmarks"/>) gives the steadier figures.
/// </summary>
internal static class BattleReport
{
    private const int RollbackTicks = 8;
    private const double RenderedFrameMs = 1000.0 / 60;
    private const int Repeats = 25;
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromMilliseconds(500);

    public static void Run(int ticks, int unitsPerSide, TextWriter output)
    {
        BattleField.LoadContent();
        using var field = BattleField.Create(unitsPerSide);
        WarmUp(field);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < ticks; i++)
        {
            field.Tick();
        }
        var elapsed = clock.Elapsed.TotalSeconds;
        var allocatedPerTick = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / ticks;
        output.WriteLine($"{field.LivingUnits()} living units ({field.Frame.EntityCount} entities) after {ticks} ticks");
        output.WriteLine($"tick: {ticks / elapsed:F0} ticks/s, {elapsed * 1000 / ticks:F3} ms/tick, {allocatedPerTick} managed bytes/tick");

        var verified = field.CreateFrame();
        var work = field.CreateFrame();
        try
        {
            verified.Copy(field.Frame);
            var copy = Median(() => work.Copy(verified));
            var checksum = Median(() => verified.CalculateChecksum());
            var snapshotBytes = verified.Serialize().Length;
            var snapshot = Median(() => verified.Serialize());
            var rollback = Median(() => Rollback(verified, work));
            output.WriteLine($"frame copy: {copy:F3} ms");
            output.WriteLine($"checksum: {checksum:F3} ms");
            output.WriteLine($"snapshot: {snapshotBytes} bytes, {snapshot:F3} ms");
            output.WriteLine($"rollback (copy + {RollbackTicks} ticks): {rollback:F3} ms = {rollback / RenderedFrameMs:P0} of a {RenderedFrameMs:F1} ms frame"
                + $" (aim: {RenderedFrameMs / 4:F1} ms, a quarter)");
        }
        finally
        {
            work.Free();
            verified.Free();
        }
    }

    /// <summary>The first second of the battle, so the armies are engaged and the code is compiled.</summary>
    public static void WarmUp(BattleField field)
    {
        for (var i = 0; i < 60; i++)
        {
            field.Tick();
        }
    }

    /// <summary>Back to the verified frame, then the ticks a late input makes the predictor simulate again.</summary>
    public static void Rollback(Frame verified, Frame work)
    {
        work.Copy(verified);
        for (var i = 0; i < RollbackTicks; i++)
        {
            BattleField.Tick(work);
        }
    }

    private static double Median(Action action)
    {
        // Unmeasured runs first, long enough for the runtime to have moved the code to its optimised tier.
        var warmUp = Stopwatch.StartNew();
        while (warmUp.Elapsed < WarmUpTime)
        {
            action();
        }
        var samples = new double[Repeats];
        for (var i = 0; i < Repeats; i++)
        {
            var clock = Stopwatch.StartNew();
            action();
            samples[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples[Repeats / 2];
    }
}
