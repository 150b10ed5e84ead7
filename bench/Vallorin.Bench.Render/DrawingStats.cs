using Vallorin.Bench.Battle;
using Vallorin.Engine.Raylib;

namespace Vallorin.Bench.Render;

/// <summary>
/// Where a window scene's frames went, as medians (ms): the frame outside its drawing (scene updates, layout), the
/// drawing's own work (the canvas walked, draws held and written), the graphics library's draw calls, and the frame's
/// end (rasterising, swap); and the mean CPU time a frame of the frame loop's thread and of the software rasteriser's
/// threads together, which a busy machine stretches far less than wall time.
/// </summary>
public sealed record DrawingStats(double OutsideMs, double RecordingMs, double SubmittingMs, double PresentingMs, int Triangles, double MainCpuMs, double RasteriserCpuMs, int RasteriserThreads)
{
    internal static DrawingStats From(DrawingTimes[] drawn, double[] frameMs, ThreadTimes before, ThreadTimes after)
    {
        var n = drawn.Length;
        return new DrawingStats(
            Median([.. frameMs.Select((f, i) => f - drawn[i].Total.TotalMilliseconds)]),
            Median([.. drawn.Select(d => d.Recording.TotalMilliseconds)]),
            Median([.. drawn.Select(d => d.Submitting.TotalMilliseconds)]),
            Median([.. drawn.Select(d => d.Presenting.TotalMilliseconds)]),
            drawn[^1].Triangles,
            (after.Main - before.Main).TotalMilliseconds / n,
            (after.Rasteriser - before.Rasteriser).TotalMilliseconds / n,
            after.RasteriserThreads);
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        var n = values.Length;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
