using System.Globalization;

namespace Vallorin.Bench.Render;

/// <summary>What the command line asked for: measured frames, warm-up frames, and whether to skip the window.</summary>
public sealed record BenchOptions(int Frames, int WarmupFrames, bool HeadlessOnly)
{
    public const string Usage = "usage: Vallorin.Bench.Render [--frames N (300)] [--warmup N (60, and at least 1 s)] [--headless]";

    /// <summary>Parses the options; null with an error text when they are malformed.</summary>
    public static BenchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var frames = 300;
        var warmup = 60;
        var headless = false;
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
                default:
                    error = $"unknown or incomplete option '{args[i]}'";
                    return null;
            }
        }
        return new BenchOptions(frames, warmup, headless);
    }

    private static bool TryCount(string text, int min, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= 1_000_000;
}
