/*
 * Turns the command's words into a match run and an exit code. Run parses the arguments, loads the
 * script they name and hands it with the report options to MatchReporter, which writes to the
 * output writer. Bad arguments and expected loading failures go to the error writer instead, and
 * no match is run.
 */
using System.Globalization;
using Quantum.Core;

namespace Quantum.Headless;

/// <summary>The "sim" command: runs a match file headless and prints its course and outcome.</summary>
public static class HeadlessCli
{
    public const string Usage = "usage: vallorin sim MATCH.json [--ticks N] [--checksum-every N] [--events]";

    /// <summary>
    /// Says that the run completed, whatever the match outcome: a match that failed to start also
    /// returns 0.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitContentError = 1;
    /// <summary>
    /// Covers a match file that can't be read as a script as well as bad arguments.
    /// </summary>
    public const int ExitUsage = 2;

    /// <summary>Runs the command; <paramref name="args"/> are the words after "sim".</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (!TryParse(args, out var path, out var ticks, out var checksumEvery, out var allEvents, out var problem))
        {
            error.WriteLine(problem);
            error.WriteLine(Usage);
            return ExitUsage;
        }
        MatchScript script;
        try
        {
            script = MatchScriptReader.ReadFile(path);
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
        // A --ticks value overrides the script's own limit; the nullable result tells an omitted
        // option from a given one.
        MatchReporter.Run(script, new ReportOptions(ticks ?? script.Ticks, checksumEvery, allEvents), output);
        return ExitOk;
    }

    private static bool TryParse(IReadOnlyList<string> args, out string path, out int? ticks, out int checksumEvery, out bool allEvents, out string problem)
    {
        path = "";
        ticks = null;
        checksumEvery = 0;
        allEvents = false;
        problem = "";
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--events":
                    allEvents = true;
                    break;
                case "--ticks" or "--checksum-every":
                    // NumberStyles.None admits digits only, so "+5", "-5" and " 5" are refused, as
                    // are 0 and a number too large for int.
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < 1)
                    {
                        problem = $"{args[i]} needs a whole number of 1 or more";
                        return false;
                    }
                    if (args[i] == "--ticks")
                    {
                        ticks = value;
                    }
                    else
                    {
                        checksumEvery = value;
                    }
                    // Steps over the value just consumed, which would otherwise be taken for the
                    // match file path. A repeated option keeps its last value: "--ticks 5 --ticks
                    // 9" gives 9.
                    i++;
                    break;
                default:
                    // Unknown options and a second path share this error, so exactly one path gets
                    // through.
                    if (args[i].StartsWith("--", StringComparison.Ordinal) || path.Length > 0)
                    {
                        problem = $"unexpected argument '{args[i]}'";
                        return false;
                    }
                    path = args[i];
                    break;
            }
        }
        if (path.Length == 0)
        {
            problem = "no match file given";
            return false;
        }
        return true;
    }
}
