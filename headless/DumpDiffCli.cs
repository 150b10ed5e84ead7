using Vallorin.Deterministic;

namespace Vallorin.Headless;

/// <summary>
/// The "dump-diff" command: compares two frame state dumps (a desync report's, or --dump-at's) and names the first
/// entity, component and field that differ. Exit 0 when the state is the same, 1 when it differs, 2 when a file cannot be read.
/// </summary>
public static class DumpDiffCli
{
    public const string Usage = "usage: vallorin dump-diff A.txt B.txt";

    public const int ExitSame = 0;
    public const int ExitDifferent = 1;
    public const int ExitUsage = 2;

    /// <summary>A dump is one line a field; even a large battle stays far below this.</summary>
    public const long MaxDumpBytes = 256L * 1024 * 1024;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (args.Count != 2)
        {
            error.WriteLine(Usage);
            return ExitUsage;
        }
        var texts = new string[2];
        for (var i = 0; i < 2; i++)
        {
            if (BoundedFile.TryRead(args[i], MaxDumpBytes, "frame dump", out var reason) is not { } bytes)
            {
                error.WriteLine($"dump error: {args[i]} {reason}");
                return ExitUsage;
            }
            texts[i] = BoundedFile.Text(bytes);
        }
        try
        {
            var ticks = (FrameStateComparison.TickOf(texts[0]), FrameStateComparison.TickOf(texts[1]));
            if (ticks.Item1 != ticks.Item2)
            {
                output.WriteLine($"note: the dumps are of different ticks (A {ticks.Item1}, B {ticks.Item2})");
            }
            if (FrameStateComparison.Compare(texts[0], texts[1]) is { } difference)
            {
                output.WriteLine("first difference: " + difference);
                return ExitDifferent;
            }
        }
        catch (FormatException e)
        {
            error.WriteLine("dump error: " + e.Message);
            return ExitUsage;
        }
        output.WriteLine("the dumps hold the same state");
        return ExitSame;
    }
}
