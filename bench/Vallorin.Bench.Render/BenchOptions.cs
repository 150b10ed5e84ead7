using System.Globalization;

namespace Vallorin.Bench.Render;

/// <summary>
/// What the command line asked for: measured frames, warm-up frames, whether to skip the window, and the folder the
/// window scenes are pictured in after they are measured (none when null), and the scenes measured: those whose label
/// holds <see cref="SceneFilter"/>, or all.
/// </summary>
public sealed record BenchOptions(int Frames, int WarmupFrames, bool HeadlessOnly, string? ScreenshotFolder = null, string? SceneFilter = null)
{
    public const string Usage = "usage: Vallorin.Bench.Render [--frames N (300)] [--warmup N (60, and at least 1 s)] [--headless] [--screenshots FOLDER] [--scene TEXT]";

    /// <summary>Whether the scene of this label is measured.</summary>
    public bool Measures(string label) => SceneFilter is null || label.Contains(SceneFilter, StringComparison.OrdinalIgnoreCase);

    /// <summary>Parses the options; null with an error text when they are malformed.</summary>
    public static BenchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var frames = 300;
        var warmup = 60;
        var headless = false;
        string? screenshots = null;
        string? scene = null;
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Count && TryCount(args[i + 1], 1, out var n):
                    frames = n;
                    i++;
                    break;
                case "--warmup" when i + 1 < args.Count && TryCount(args[i + 1], 0, out var w):
                    warmup = w;
                    i++;
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--screenshots" when i + 1 < args.Count && args[i + 1].Length > 0:
                    screenshots = args[++i];
                    break;
                case "--scene" when i + 1 < args.Count && args[i + 1].Length > 0:
                    scene = args[++i];
                    break;
                default:
                    error = $"unknown or incomplete option '{args[i]}'";
                    return null;
            }
        }
        return new BenchOptions(frames, warmup, headless, screenshots, scene);
    }

    private static bool TryCount(string text, int min, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= 1_000_000;
}
