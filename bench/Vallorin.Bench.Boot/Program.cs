using System.Diagnostics;
using System.Globalization;

namespace Vallorin.Bench.Boot;

/// <summary>
/// The boot as a player waits for it: from the game's process start to the first frame of the menu, with the
/// content cache cold (removed before each run: the download comes from the embedded server) and warm (kept). The
/// game runs in the window when there is a display (or with --headless on the headless backend), with an autoplay
/// script that ends at the menu; the time is taken when its "wait-scene MainMenu" line arrives on standard output.
/// </summary>
public static class Program
{
    private const double WarmAimSeconds = 1.5;

    public static int Main(string[] args)
    {
        var runs = args.SkipWhile(a => a != "--runs").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(5);
        var headless = args.Contains("--headless") || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var home = Directory.CreateTempSubdirectory("vallorin-bench-boot-").FullName;
        try
        {
            var script = Path.Combine(home, "menu.txt");
            File.WriteAllText(script, "wait-scene MainMenu\n");
            Console.WriteLine($"{Environment.ProcessorCount} cores, .NET {Environment.Version}; {(headless ? "headless backend" : "window")}, {runs} runs each");
            // One boot first, so that the profile (device id, database) exists and the disk cache holds the program.
            Boot(home, script, headless, cold: true);
            var cold = Enumerable.Range(0, runs).Select(_ => Boot(home, script, headless, cold: true)).ToList();
            var warm = Enumerable.Range(0, runs).Select(_ => Boot(home, script, headless, cold: false)).ToList();
            Report("cold cache", cold);
            Report("warm cache", warm);
            var median = Median(warm.Select(r => r.Seconds));
            Console.WriteLine($"warm median {median:0.000} s, aim {WarmAimSeconds:0.0} s: {(median <= WarmAimSeconds ? "met" : "missed")}");
            return 0;
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private readonly record struct Run(double Seconds, string Download);

    private static Run Boot(string home, string script, bool headless, bool cold)
    {
        var profile = Path.Combine(home, "vallorin", "bench");
        if (cold)
            foreach (var folder in new[] { "content-cache", "content-local" })
                if (Directory.Exists(Path.Combine(profile, folder))) Directory.Delete(Path.Combine(profile, folder), recursive: true);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } dotnet ? dotnet : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["XDG_DATA_HOME"] = home;
        var game = typeof(App.Program).Assembly.Location;
        foreach (var a in (string[])["exec", game, "--profile", "bench", "--autoplay", script, .. headless ? ["--headless"] : Array.Empty<string>()])
            start.ArgumentList.Add(a);
        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is null && FindAlsaNullConfig() is { } alsa) start.Environment["ALSA_CONFIG_PATH"] = alsa;

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        double? menu = null;
        string download = "";
        _ = process.StandardError.ReadToEndAsync();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("boot: ", StringComparison.Ordinal) && line != "boot: Downloaded") download = line["boot: ".Length..];
            if (menu is null && line.EndsWith(": wait-scene MainMenu", StringComparison.Ordinal)) menu = clock.Elapsed.TotalSeconds;
        }
        process.WaitForExit();
        if (process.ExitCode != 0 || menu is null) throw new InvalidOperationException($"the game did not reach the menu (exit {process.ExitCode})");
        return new Run(menu.Value, download);
    }

    private static void Report(string name, List<Run> runs)
    {
        var seconds = runs.Select(r => r.Seconds).ToList();
        Console.WriteLine($"{name,-11} min {seconds.Min():0.000} s  median {Median(seconds):0.000} s  max {seconds.Max():0.000} s  (last download text {runs[^1].Download})");
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string? FindAlsaNullConfig()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, ".ci", "asound.conf");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
