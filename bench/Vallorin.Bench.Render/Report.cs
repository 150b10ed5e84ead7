/*
 * Writes one row of frame times per result, then a second table that splits the window frames into
 * their parts. The second table appears only when some result carries drawing times. Column widths
 * are repeated in the headers and the rows, so a width changed in one must be changed in the
 * other.
 */
using System.Globalization;

namespace Vallorin.Bench.Render;

/// <summary>Prints the results as a fixed-width table.</summary>
public static class Report
{
    public static void Print(TextWriter output, BenchOptions options, IEnumerable<SceneResult> results)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"{options.Frames} measured frames per scene after a warm-up of {options.WarmupFrames} frames and at least 1 s; times in ms"));
        output.WriteLine("end = mean time in the renderer's end of frame (last draws submitted, rasterising, swap); bytes = managed, this thread");
        output.WriteLine(string.Create(c, $"{"scene",-26} {"backend",-9} {"min",8} {"mean",8} {"median",8} {"p95",8} {"max",8} {"end",7} {"fps",7} {"bytes/frame",12} {"GC 0/1/2",10} {"draws",6}"));
        foreach (var r in results)
        {
            var s = r.Stats;
            // The window run reports -1 because it has no call count, and that prints as a dash; a
            // real count of 0 still prints as 0.
            var draws = r.DrawCalls >= 0 ? r.DrawCalls.ToString(c) : "-";
            // Frames per second come from the mean, not the median: a mean of 4 ms gives 250.0,
            // and a few slow frames pull it down.
            output.WriteLine(string.Create(c,
                $"{r.Scene,-26} {r.Backend,-9} {s.MinMs,8:F3} {s.MeanMs,8:F3} {s.MedianMs,8:F3} {s.P95Ms,8:F3} {s.MaxMs,8:F3} {s.EndFrameMeanMs,7:F3} {1000 / s.MeanMs,7:F1} {s.BytesPerFrame,12:N0} {$"{s.Gen0}/{s.Gen1}/{s.Gen2}",10} {draws,6}"));
        }
        var split = results.Where(r => r.Drawing != null).ToList();
        // Headless results have no drawing times, so a run with --headless ends after the first
        // table.
        if (split.Count == 0) return;
        output.WriteLine();
        output.WriteLine("window frames split, medians in ms: engine = the frame outside its drawing (updates, layout); record = canvas walked, draws held and written;");
        output.WriteLine("submit = in the graphics library's draw calls (vertex work); present = frame end (rasterising, swap);");
        output.WriteLine("CPU = mean CPU time a frame of the frame loop's thread and of the rasteriser's threads together");
        output.WriteLine(string.Create(c, $"{"scene",-26} {"engine",8} {"record",8} {"submit",8} {"present",8} {"triangles",10} {"CPU main",9} {"CPU raster",11}"));
        foreach (var r in split)
        {
            var d = r.Drawing!;
            // With no rasteriser threads counted a dash is shown, so a missing figure is not read
            // as zero cost.
            var threads = d.RasteriserThreads > 0 ? $"{d.RasteriserCpuMs,7:F2} /{d.RasteriserThreads}" : "-";
            output.WriteLine(string.Create(c, $"{r.Scene,-26} {d.OutsideMs,8:F3} {d.RecordingMs,8:F3} {d.SubmittingMs,8:F3} {d.PresentingMs,8:F3} {d.Triangles,10:N0} {d.MainCpuMs,9:F2} {threads,11}"));
        }
    }
}
