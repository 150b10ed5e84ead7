using System.Diagnostics;

namespace Vallorin.Bench.Render;

/// <summary>Times single frames with a stopwatch after a warm-up, counting the managed bytes each frame allocates.</summary>
public static class FrameSampler
{
    public static FrameStats Measure(Action frame, int warmupFrames, int frames)
    {
        for (var i = 0; i < warmupFrames; i++) frame();
        // Start from a clean heap so garbage left by the scene build is not collected inside the figures.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var times = new double[frames];
        long bytes = 0;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        for (var i = 0; i < frames; i++)
        {
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            frame();
            var end = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            times[i] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
        }
        return FrameStats.From(times, bytes, GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
    }
}
