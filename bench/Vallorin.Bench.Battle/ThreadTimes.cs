namespace Vallorin.Bench.Battle;

/// <summary>
/// CPU time the process's threads have used, from Linux's per-thread counters: the frame loop's own thread, and the
/// software rasteriser's threads, and the window renderer's render thread where it draws on one. Other work on the machine stretches it far less than wall time,
/// so two builds compare better on a busy machine. Empty where the counters cannot be read.
/// </summary>
internal readonly record struct ThreadTimes(TimeSpan Main, TimeSpan Rasteriser, int RasteriserThreads, TimeSpan Render = default)
{
    /// <summary>The kernel's clock ticks a second for these counters (USER_HZ, 100 on Linux).</summary>
    private const double TicksPerSecond = 100;

    /// <summary>The counters now; the frame loop runs on the process's first thread, whose id is the process's.</summary>
    public static ThreadTimes Read()
    {
        var main = 0L;
        var rasteriser = 0L;
        var render = 0L;
        var threads = 0;
        var process = Environment.ProcessId;
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                string stat;
                try
                {
                    stat = File.ReadAllText(Path.Combine(task, "stat"));
                }
                catch (IOException)
                {
                    continue; // the thread ended
                }
                // "tid (name) state ...": the name may hold spaces, so fields are counted after its closing bracket.
                var open = stat.IndexOf('(');
                var close = stat.LastIndexOf(')');
                if (open < 0 || close < open) continue;
                var name = stat[(open + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                // utime and stime are the 14th and 15th fields, the 12th and 13th after the name.
                if (fields.Length < 13 || !long.TryParse(fields[11], out var user) || !long.TryParse(fields[12], out var system)) continue;
                if (int.TryParse(stat[..open].Trim(), out var id) && id == process) main += user + system;
                else if (name == "Vallorin render") render += user + system;
                else if (name.StartsWith("llvmpipe", StringComparison.Ordinal))
                {
                    rasteriser += user + system;
                    threads++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
        return new ThreadTimes(TimeSpan.FromSeconds(main / TicksPerSecond), TimeSpan.FromSeconds(rasteriser / TicksPerSecond), threads, TimeSpan.FromSeconds(render / TicksPerSecond));
    }
}
