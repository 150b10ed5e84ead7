/*
 * Parses the options, measures the window scenes unless they are switched off, then the headless
 * ones, and prints both sets in one report.
 */
namespace Vallorin.Bench.Render;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = BenchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(BenchOptions.Usage);
            return 2;
        }
        var results = new List<SceneResult>();
        if (!options.HeadlessOnly)
        {
            // Checked before the window is opened; without a display the run ends here with code
            // 2, and the headless scenes are not measured either.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Console.Error.WriteLine("no display: run under a virtual one, e.g.");
                Console.Error.WriteLine("  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s \"-screen 0 1600x900x24\" dotnet run -c Release --project bench/Vallorin.Bench.Render");
                Console.Error.WriteLine("or pass --headless for the engine-only figures");
                return 2;
            }
            // The GL description comes back from this call because it needs the window's context,
            // which is gone once Run returns.
            results.AddRange(WindowBench.Run(options, out var renderer));
            Console.Out.WriteLine($"window {WindowBench.Width}x{WindowBench.Height}, vsync off, no frame cap; GL: {renderer}; LIBGL_ALWAYS_SOFTWARE={Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") ?? "(unset)"}");
        }
        results.AddRange(HeadlessBench.Run(options));
        Report.Print(Console.Out, options, results);
        return 0;
    }
}
