namespace Vallorin.Bench.Render;

/// <summary>Frame times (ms), the mean part of them spent ending the frame, and the managed allocation of one measured run.</summary>
public sealed record FrameStats(int Frames, double MinMs, double MeanMs, double MedianMs, double P95Ms, double MaxMs, double EndFrameMeanMs, long BytesPerFrame, int Gen0, int Gen1, int Gen2)
{
    /// <summary>Summarises per-frame times; the 95th percentile is the nearest-rank one.</summary>
    public static FrameStats From(double[] frameMs, double endFrameMs, long totalBytes, int gen0, int gen1, int gen2)
    {
        var sorted = (double[])frameMs.Clone();
        Array.Sort(sorted);
        var n = sorted.Length;
        var median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        var p95 = sorted[Math.Clamp((int)Math.Ceiling(0.95 * n) - 1, 0, n - 1)];
        return new FrameStats(n, sorted[0], sorted.Average(), median, p95, sorted[^1], endFrameMs / n, totalBytes / n, gen0, gen1, gen2);
    }
}
