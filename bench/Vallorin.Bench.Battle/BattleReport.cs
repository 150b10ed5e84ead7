using System.Diagnostics;
using Vallorin.Simulation;

namespace Vallorin.Bench.Battle;

/// <summary>
/// A quick measurement of battles without BenchmarkDotNet, one row per scenario: fighting with 150, 600 and 2,400
/// units, and marching with 600. Each battle is first simulated for one second (the armies close in) and then
/// warmed up for two seconds by running the measured ticks from that state again and again, so the code is in its
/// optimised tier and the frame's buffers have grown, while the measured state stays the same from run to run. Then, per scenario:
/// <list type="bullet">
/// <item>a straight run of ticks, each timed (minimum and median), with the managed bytes it allocated per tick;</item>
/// <item>a rollback loop on a copy of the battle taken as the verified frame: restore it, simulate 8 ticks (each
/// timed), then checksum the result; the checksum's share of a tick is the ratio of their medians in that loop;</item>
/// <item>a snapshot of the verified frame: its time, its size and the managed bytes it allocated.</item>
/// </list>
/// Minimum and median resist the odd slow sample on a busy machine; BenchmarkDotNet gives the steadier figures.
/// </summary>
internal static class BattleReport
{
    private const int RollbackTicks = 8;
    private const int EngageTicks = 60;
    private const double RenderedFrameMs = 1000.0 / 60;
    private const int SnapshotRepeats = 25;
    private const int MinimumRollbackRounds = 40;
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan RollbackLoopTime = TimeSpan.FromSeconds(1);

    /// <summary>The units a side of each fighting row; the middle one is the reference the others are set against.</summary>
    private static readonly int[] FightingSizes = [75, 300, 1200];
    private const int ReferenceSize = 300;

    public static void Run(int ticks, int? unitsPerSide, TextWriter output)
    {
        BattleField.LoadContent();
        var rows = new List<Row>();
        foreach (var size in unitsPerSide is { } only ? [only] : FightingSizes)
        {
            rows.Add(Measure(size, fighting: true, ticks));
        }
        rows.Add(Measure(unitsPerSide ?? ReferenceSize, fighting: false, ticks));
        var reference = rows.Find(r => r.Fighting && r.UnitsPerSide == (unitsPerSide ?? ReferenceSize))!;

        output.WriteLine($"{ticks} ticks a row after {EngageTicks} ticks of battle and {WarmUpTime.TotalSeconds:F0} s of warm-up; "
            + $"rollback = restore + {RollbackTicks} ticks; times in ms (min / median)");
        output.WriteLine("| scenario | units | tick | × 600 fighting | bytes/tick | rollback | checksum | checksum ÷ tick | snapshot | snapshot bytes | snapshot allocated |");
        output.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
        {
            output.WriteLine($"| {(r.Fighting ? "fighting" : "marching")} | {r.Units} | {r.Tick} | {r.Tick.Median / reference.Tick.Median:F2} | {r.BytesPerTick} "
                + $"| {r.Rollback} | {r.Checksum} | {r.ChecksumShare:F3} | {r.Snapshot} | {r.SnapshotBytes:N0} | {r.SnapshotAllocated:N0} |");
        }
        output.WriteLine($"rollback at {reference.Units} fighting units: {reference.Rollback.Median / RenderedFrameMs:P0} of a {RenderedFrameMs:F1} ms frame "
            + $"(aim: {RenderedFrameMs / 4:F1} ms, a quarter)");
    }

    /// <summary>The first second of the battle, so the armies are engaged.</summary>
    public static void Engage(BattleField field)
    {
        for (var i = 0; i < EngageTicks; i++)
        {
            field.Tick();
        }
    }

    /// <summary>
    /// Runs the <paramref name="ticks"/> ticks to be measured, from the battle as it is, again and again for two
    /// seconds, and goes back to where it was: the code is compiled and the frame's reused buffers have grown to what
    /// those ticks need, while the state measured stays the same.
    /// </summary>
    public static void WarmUp(BattleField field, int ticks)
    {
        var saved = field.CreateFrame();
        try
        {
            saved.Copy(field.Frame);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < WarmUpTime)
            {
                for (var i = 0; i < ticks; i++)
                {
                    field.Tick();
                    field.Frame.CalculateChecksum();
                }
                field.Frame.Copy(saved);
            }
        }
        finally
        {
            saved.Free();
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

    private static Row Measure(int unitsPerSide, bool fighting, int ticks)
    {
        using var field = BattleField.Create(unitsPerSide, fighting);
        Engage(field);
        WarmUp(field, ticks);

        var tickSamples = new double[ticks];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < ticks; i++)
        {
            var start = Stopwatch.GetTimestamp();
            field.Tick();
            tickSamples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var bytesPerTick = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / ticks;

        var verified = field.CreateFrame();
        var work = field.CreateFrame();
        try
        {
            verified.Copy(field.Frame);
            var loopTicks = new List<double>();
            var rollbacks = new List<double>();
            var checksums = new List<double>();
            var loop = Stopwatch.StartNew();
            while (rollbacks.Count < MinimumRollbackRounds || loop.Elapsed < RollbackLoopTime)
            {
                var start = Stopwatch.GetTimestamp();
                work.Copy(verified);
                for (var i = 0; i < RollbackTicks; i++)
                {
                    var tickStart = Stopwatch.GetTimestamp();
                    BattleField.Tick(work);
                    loopTicks.Add(Stopwatch.GetElapsedTime(tickStart).TotalMilliseconds);
                }
                rollbacks.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                var checksumStart = Stopwatch.GetTimestamp();
                work.CalculateChecksum();
                checksums.Add(Stopwatch.GetElapsedTime(checksumStart).TotalMilliseconds);
            }

            var snapshotBytes = verified.Serialize().Length;
            var snapshots = new double[SnapshotRepeats];
            long snapshotAllocated = long.MaxValue;
            for (var i = 0; i < SnapshotRepeats; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                verified.Serialize();
                snapshots[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                snapshotAllocated = Math.Min(snapshotAllocated, GC.GetAllocatedBytesForCurrentThread() - before);
            }

            var checksum = Spread.Of(checksums);
            return new Row(fighting, unitsPerSide, field.LivingUnits(), Spread.Of(tickSamples), bytesPerTick, Spread.Of(rollbacks), checksum,
                checksum.Median / Spread.Of(loopTicks).Median, Spread.Of(snapshots), snapshotBytes, snapshotAllocated);
        }
        finally
        {
            work.Free();
            verified.Free();
        }
    }

    private sealed record Row(bool Fighting, int UnitsPerSide, int Units, Spread Tick, long BytesPerTick, Spread Rollback, Spread Checksum,
        double ChecksumShare, Spread Snapshot, int SnapshotBytes, long SnapshotAllocated);

    private readonly record struct Spread(double Min, double Median)
    {
        public static Spread Of(IEnumerable<double> samples)
        {
            var sorted = samples.Order().ToArray();
            return new Spread(sorted[0], sorted[sorted.Length / 2]);
        }

        public override string ToString() => $"{Min:F3} / {Median:F3}";
    }
}
