using System.Diagnostics;
using Vallorin.Bench.Battle;
using Vallorin.Engine.Raylib;

namespace Vallorin.Bench.Render;

/// <summary>Times single frames with a stopwatch after a warm-up, counting the managed bytes each frame allocates.</summary>
public static class FrameSampler
{
    /// <summary>The JIT moves hot methods to optimised code after a delay, so a warm-up also lasts at least this long.</summary>
    private static readonly TimeSpan MinimumWarmup = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Measures <paramref name="frames"/> frames; when <paramref name="drawing"/> is given it is read after each one,
    /// and the window's drawing is split into its parts.
    /// </summary>
    public static FrameStats Measure(Action frame, EndFrameTimer endFrame, int warmupFrames, int frames, Func<DrawingTimes>? drawing, out DrawingStats? parts)
    {
        var warmupStart = Stopwatch.GetTimestamp();
        for (var i = 0; i < warmupFrames || Stopwatch.GetElapsedTime(warmupStart) < MinimumWarmup; i++) frame();
        // Start from a clean heap so garbage left by the scene build is not collected inside the figures.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var times = new double[frames];
        var drawn = drawing is null ? null : new DrawingTimes[frames];
        long bytes = 0;
        var endFrameBefore = endFrame.TotalMs;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        var cpuBefore = drawing is null ? default : ThreadTimes.Read();
        for (var i = 0; i < frames; i++)
        {
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            frame();
            var end = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            times[i] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            if (drawn != null) drawn[i] = drawing!();
        }
        parts = drawn is null ? null : DrawingStats.From(drawn, times, cpuBefore, ThreadTimes.Read());
        return FrameStats.From(times, endFrame.TotalMs - endFrameBefore, bytes, GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
    }
}
