using System.Globalization;
using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>The "sim" command: runs a match file headless and prints its course and outcome.</summary>
public static class HeadlessCli
{
    public const string Usage =
        "usage: vallorin sim MATCH.json [--ticks N] [--checksum-every N] [--events] [--rollback-jitter N] [--save-snapshot TICK FILE] [--from-snapshot FILE]";

    public const int ExitOk = 0;
    public const int ExitContentError = 1;
    public const int ExitUsage = 2;

    /// <summary>A fault of the runner's own, never taken for a signal (a process killed by one exits above 128).</summary>
    public const int ExitInternalError = 70;

    /// <summary>Runs the command; <paramref name="args"/> are the words after "sim".</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            return RunChecked(args, output, error);
        }
#pragma warning disable CA1031 // The last resort: whatever escaped is reported as the runner's own fault, with its own exit code.
        catch (Exception e)
#pragma warning restore CA1031
        {
            error.WriteLine($"internal error: {e.GetType().FullName}: {e.Message}");
            error.WriteLine(e.StackTrace);
            return ExitInternalError;
        }
    }

    private static int RunChecked(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (!Arguments.TryParse(args, out var arguments, out var problem))
        {
            error.WriteLine(problem);
            error.WriteLine(Usage);
            return ExitUsage;
        }
        MatchScript script;
        try
        {
            script = MatchScriptReader.ReadFile(arguments.Path);
        }
        catch (MatchFileException e)
        {
            error.WriteLine("match file error: " + e.Message);
            return ExitUsage;
        }
        catch (Exception e) when (e is AssetLoadException or AssetValidationException or DirectoryNotFoundException)
        {
            error.WriteLine("content error: " + e.Message);
            return ExitContentError;
        }
        try
        {
            if (arguments.SaveTick is not null)
            {
                MatchSnapshot.CheckTarget(arguments.SaveFile);
            }
            var start = arguments.FromSnapshot is { } file ? MatchSnapshot.Read(file) : null;
            if (start is not null && (arguments.Ticks ?? script.Ticks) < start.Tick)
            {
                if (arguments.Ticks is { } ticks)
                {
                    error.WriteLine($"--ticks {ticks} ends before the snapshot's tick {start.Tick}");
                    error.WriteLine(Usage);
                }
                else
                {
                    error.WriteLine($"match file error: {arguments.Path}: field 'Ticks': {script.Ticks} ends before the snapshot's tick {start.Tick}");
                }
                return ExitUsage;
            }
            var options = new ReportOptions(arguments.Ticks ?? script.Ticks, arguments.ChecksumEvery, arguments.AllEvents)
            {
                Match = new HeadlessOptions { RollbackJitter = arguments.RollbackJitter, StartFrom = start },
                SaveSnapshotTick = arguments.SaveTick,
                SaveSnapshotFile = arguments.SaveFile,
            };
            MatchReporter.Run(script, options, output, error);
        }
        catch (MatchSnapshotException e)
        {
            error.WriteLine("snapshot error: " + e.Message);
            return ExitUsage;
        }
        return ExitOk;
    }

    private sealed record Arguments(string Path, int? Ticks, int ChecksumEvery, bool AllEvents, int RollbackJitter, int? SaveTick, string SaveFile,
        string? FromSnapshot)
    {
        public static bool TryParse(IReadOnlyList<string> args, out Arguments parsed, out string problem)
        {
            parsed = new Arguments("", null, 0, false, 0, null, "", null);
            problem = "";
            for (var i = 0; i < args.Count; i++)
            {
                var word = args[i];
                switch (word)
                {
                    case "--events":
                        parsed = parsed with { AllEvents = true };
                        break;
                    case "--ticks" or "--checksum-every":
                        if (!TryCount(args, i + 1, out var value))
                        {
                            problem = $"{word} needs a whole number of 1 or more";
                            return false;
                        }
                        parsed = word == "--ticks" ? parsed with { Ticks = value } : parsed with { ChecksumEvery = value };
                        i++;
                        break;
                    case "--rollback-jitter":
                        if (!TryCount(args, i + 1, out var jitter) || jitter > HeadlessOptions.MaxRollbackJitter)
                        {
                            problem = $"--rollback-jitter needs a whole number from 1 to {HeadlessOptions.MaxRollbackJitter}";
                            return false;
                        }
                        parsed = parsed with { RollbackJitter = jitter };
                        i++;
                        break;
                    case "--save-snapshot":
                        if (!TryCount(args, i + 1, out var tick) || i + 2 >= args.Count || args[i + 2].Length == 0)
                        {
                            problem = "--save-snapshot needs a tick of 1 or more and a file";
                            return false;
                        }
                        parsed = parsed with { SaveTick = tick, SaveFile = args[i + 2] };
                        i += 2;
                        break;
                    case "--from-snapshot":
                        if (i + 1 >= args.Count || args[i + 1].Length == 0)
                        {
                            problem = "--from-snapshot needs a file";
                            return false;
                        }
                        parsed = parsed with { FromSnapshot = args[i + 1] };
                        i++;
                        break;
                    default:
                        if (word.StartsWith("--", StringComparison.Ordinal) || parsed.Path.Length > 0)
                        {
                            problem = $"unexpected argument '{word}'";
                            return false;
                        }
                        parsed = parsed with { Path = word };
                        break;
                }
            }
            if (parsed.Path.Length == 0)
            {
                problem = "no match file given";
                return false;
            }
            return true;
        }

        private static bool TryCount(IReadOnlyList<string> args, int at, out int value)
        {
            value = 0;
            return at < args.Count && int.TryParse(args[at], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;
        }
    }
}
