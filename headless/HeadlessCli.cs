/*
 * Turns the words of a command line into one headless match run and an exit code. Run wraps
 * RunChecked, which has Arguments.TryParse read the words and then takes one of two paths: a match
 * file, optionally started from a snapshot, or a replay folder through RunReplay. Both paths load
 * their input, build a ReportOptions and hand it to MatchReporter.Run, which does the printing.
 * Expected failures become one-line messages with their own exit codes along the way, and whatever
 * is left ends in Run as an internal error.
 */
using System.Globalization;
using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>The "sim" command: runs a match file headless and prints its course and outcome.</summary>
public static class HeadlessCli
{
    public const string Usage =
        "usage: vallorin sim MATCH.json [--ticks N] [--checksum-every N] [--events] [--rollback-jitter N] [--save-snapshot TICK FILE] [--from-snapshot FILE] [--save-replay DIR] [--dump-at TICK [--dump-file FILE]]\n"
        + "       vallorin sim --replay DIR [--ticks N] [--checksum-every N] [--events]";

    /// <summary>What a replay that cannot be played reports, as the game's toast says it.</summary>
    public const string UnableToLoadReplay = "Unable to load replay";

    /// <summary>
    /// Printed in place of UnableToLoadReplay when the format exception says the replay is missing.
    /// </summary>
    public const string ReplayFileMissing = "Replay file no longer exists";

    public const int ExitOk = 0;
    /// <summary>
    /// Content that does not load or validate, including a replay run without a content folder.
    /// </summary>
    public const int ExitContentError = 1;
    /// <summary>
    /// Covers more than bad arguments: match file, snapshot, replay and dump errors return it too.
    /// </summary>
    public const int ExitUsage = 2;

    /// <summary>A fault of the runner's own, never taken for a signal (a process killed by one exits above 128).</summary>
    public const int ExitInternalError = 70;

    /// <summary>Runs the command; <paramref name="args"/> are the words after "sim".</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Run(args, output, error, null);

    /// <summary>Runs the command; a replay plays on the content of <paramref name="contentRoot"/> (the program's own when found).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, string? contentRoot)
    {
        // These checks stand outside the try, so a null argument throws to the caller instead of
        // becoming exit code 70.
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            return RunChecked(args, output, error, contentRoot);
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

    /// <summary>
    /// Handles the failures a user can cause. contentRoot matters only to a replay; a match file's
    /// run does not use it.
    /// </summary>
    private static int RunChecked(IReadOnlyList<string> args, TextWriter output, TextWriter error, string? contentRoot)
    {
        if (!Arguments.TryParse(args, out var arguments, out var problem))
        {
            error.WriteLine(problem);
            error.WriteLine(Usage);
            return ExitUsage;
        }
        if (arguments.Replay is { } replayFolder)
        {
            return RunReplay(replayFolder, arguments, contentRoot, output, error);
        }
        // Checked before the match is read, so an unusable folder is refused at once and not after
        // a whole run.
        if (arguments.SaveReplay is { } target && CheckReplayTarget(target) is { } badTarget)
        {
            error.WriteLine($"replay error: {target} {badTarget}");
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
            // Content faults surface while the match file is read, yet return their own code, so a
            // caller can tell a bad match file (2) from bad content (1).
            error.WriteLine("content error: " + e.Message);
            return ExitContentError;
        }
        try
        {
            if (arguments.SaveTick is not null)
            {
                // Done before the run, and inside this try so that a MatchSnapshotException is
                // reported as a snapshot error.
                MatchSnapshot.CheckTarget(arguments.SaveFile);
            }
            var start = arguments.FromSnapshot is { } file ? MatchSnapshot.Read(file) : null;
            // The run must reach at least the snapshot's tick; ending exactly on it is allowed.
            // With a snapshot of tick 600 and a limit of 500, the message blames --ticks when it
            // was given and the match file's Ticks field otherwise, since --ticks overrides the
            // file.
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
            // The dump file's name is settled here, so the error below can name it: --dump-at 120
            // without --dump-file gives frame-120.txt. Without --dump-at it stays null.
            var options = new ReportOptions(arguments.Ticks ?? script.Ticks, arguments.ChecksumEvery, arguments.AllEvents)
            {
                Match = new HeadlessOptions { RollbackJitter = arguments.RollbackJitter, StartFrom = start, RecordsReplay = arguments.SaveReplay is not null },
                SaveSnapshotTick = arguments.SaveTick,
                SaveSnapshotFile = arguments.SaveFile,
                SaveReplayFolder = arguments.SaveReplay,
                DumpAtTick = arguments.DumpAt,
                DumpFile = arguments.DumpAt is { } dumpAt ? arguments.DumpFile ?? DefaultDumpFile(dumpAt) : null,
            };
            var outcome = MatchReporter.Run(script, options, output, error);
            // A run can end before the tick to dump. Ending on tick 80 with --dump-at 100 returns
            // the usage code although the match has already run; ending on tick 100 itself passes.
            if (options.DumpAtTick is { } wanted && outcome.Tick < wanted)
            {
                error.WriteLine($"dump error: {options.DumpFile} not written: the run ended on tick {outcome.Tick}, before tick {wanted}");
                return ExitUsage;
            }
        }
        catch (MatchSnapshotException e)
        {
            error.WriteLine("snapshot error: " + e.Message);
            return ExitUsage;
        }
        catch (Exception e) when (arguments.SaveReplay is not null && e is IOException or UnauthorizedAccessException)
        {
            // The filter's "or" joins the two exception types, so both count as replay errors only
            // when --save-replay was given. Without it they pass on to Run and end as an internal
            // error.
            error.WriteLine($"replay error: {arguments.SaveReplay} not written: {e.Message}");
            return ExitUsage;
        }
        // Says that the run completed, not how the match came out.
        return ExitOk;
    }

    /// <summary>Plays a replay folder as the match it records and prints what its run printed.</summary>
    private static int RunReplay(string folder, Arguments arguments, string? contentRoot, TextWriter output, TextWriter error)
    {
        // The Run overload without a content root passes null, so a replay started through it ends
        // here. This comes before the replay is read, so missing content is reported even when the
        // folder is bad too.
        if (contentRoot is null || !Directory.Exists(contentRoot))
        {
            error.WriteLine("content error: no content folder to play the replay on");
            return ExitContentError;
        }
        AssetCatalog assets;
        try
        {
            // The content is built first because both reading the replay and making its script
            // need the catalog.
            assets = ContentPack.Build(contentRoot);
        }
        catch (Exception e) when (e is AssetLoadException or AssetValidationException or DirectoryNotFoundException)
        {
            error.WriteLine("content error: " + e.Message);
            return ExitContentError;
        }
        ReplayRecord record;
        MatchScript script;
        try
        {
            record = HeadlessReplay.ReadFolder(folder, assets);
            // Ticks may be null here, when --ticks was not given. The run length used below is the
            // one the script ends up with, not the argument.
            script = HeadlessReplay.Script(record, assets, contentRoot, arguments.Ticks);
        }
        catch (ReplayFormatException e)
        {
            // Both cases return the same code; only the text tells a missing replay from one that
            // cannot be read.
            error.WriteLine(e.IsMissing ? $"{ReplayFileMissing}: {e.Reason}" : $"{UnableToLoadReplay}: {e.Message}");
            return ExitUsage;
        }
        var options = new ReportOptions(script.Ticks, arguments.ChecksumEvery, arguments.AllEvents)
        {
            Match = new HeadlessOptions { Replay = record },
        };
        // The outcome is not needed: only a match file's run checks it, against --dump-at, which
        // TryParse refuses beside --replay.
        MatchReporter.Run(script, options, output, error);
        return ExitOk;
    }

    /// <summary>Where --dump-at writes without --dump-file: frame-TICK.txt in the working folder.</summary>
    public static string DefaultDumpFile(int tick) => FormattableString.Invariant($"frame-{tick}.txt");

    /// <summary>Why <paramref name="folder"/> cannot take a replay, or null.</summary>
    private static string? CheckReplayTarget(string folder)
    {
        // The results are worded to follow the folder's name in the caller's message, as in
        // "replay error: out is a file, not a folder".
        if (BoundedFile.CheckName(folder) is { } bad)
        {
            return bad;
        }
        if (File.Exists(folder))
        {
            return "is a file, not a folder";
        }
        // A folder that does not exist yet passes. One that has a subfolder where the replay file
        // belongs is refused, as the file could not be written there.
        return Directory.Exists(ReplayFile.PathIn(folder)) ? $"holds a folder named {ReplayFile.FileName}" : null;
    }

    /// <summary>
    /// The parsed words, built up by TryParse one "with" copy at a time. An empty Path and a zero
    /// ChecksumEvery or RollbackJitter mean "not given"; the zeros are unambiguous because TryCount
    /// refuses 0 as a value.
    /// </summary>
    private sealed record Arguments(string Path, int? Ticks, int ChecksumEvery, bool AllEvents, int RollbackJitter, int? SaveTick, string SaveFile,
        string? FromSnapshot)
    {
        public string? SaveReplay { get; init; }

        /// <summary>
        /// When set, RunChecked hands over to RunReplay and Path is empty.
        /// </summary>
        public string? Replay { get; init; }

        public int? DumpAt { get; init; }

        /// <summary>
        /// Null lets RunChecked fall back to DefaultDumpFile.
        /// </summary>
        public string? DumpFile { get; init; }

        /// <summary>
        /// Reads the words left to right, in any order, then checks which options go together. On
        /// false, problem holds the message and parsed may be half filled, so it must not be used.
        /// An option given twice keeps its last value.
        /// </summary>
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
                        // Steps over the value just read; otherwise the loop would take it for the
                        // match file's path.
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
                        // Takes two words, so the bounds test must come before args[i + 2] is
                        // read: "--save-snapshot 50" at the end of the line is refused here and
                        // does not index past the list.
                        if (!TryCount(args, i + 1, out var tick) || i + 2 >= args.Count || args[i + 2].Length == 0)
                        {
                            problem = "--save-snapshot needs a tick of 1 or more and a file";
                            return false;
                        }
                        // Tick and file are set together, which lets RunChecked test SaveTick
                        // alone.
                        parsed = parsed with { SaveTick = tick, SaveFile = args[i + 2] };
                        i += 2;
                        break;
                    case "--dump-at":
                        if (!TryCount(args, i + 1, out var dumpTick))
                        {
                            problem = "--dump-at needs a tick of 1 or more";
                            return false;
                        }
                        parsed = parsed with { DumpAt = dumpTick };
                        i++;
                        break;
                    case "--dump-file":
                        if (i + 1 >= args.Count || args[i + 1].Length == 0)
                        {
                            problem = "--dump-file needs a file";
                            return false;
                        }
                        parsed = parsed with { DumpFile = args[i + 1] };
                        i++;
                        break;
                    case "--from-snapshot":
                        // Only a missing or empty word is refused here; whether the file can be
                        // used shows when RunChecked reads it.
                        if (i + 1 >= args.Count || args[i + 1].Length == 0)
                        {
                            problem = "--from-snapshot needs a file";
                            return false;
                        }
                        parsed = parsed with { FromSnapshot = args[i + 1] };
                        i++;
                        break;
                    case "--save-replay" or "--replay":
                        if (i + 1 >= args.Count || args[i + 1].Length == 0)
                        {
                            problem = $"{word} needs a folder";
                            return false;
                        }
                        parsed = word == "--replay" ? parsed with { Replay = args[i + 1] } : parsed with { SaveReplay = args[i + 1] };
                        i++;
                        break;
                    default:
                        // One bare word is the match file. A second one, or an unknown word
                        // starting with "--", is refused: in "a.json b.json" the message names
                        // b.json.
                        if (word.StartsWith("--", StringComparison.Ordinal) || parsed.Path.Length > 0)
                        {
                            problem = $"unexpected argument '{word}'";
                            return false;
                        }
                        parsed = parsed with { Path = word };
                        break;
                }
            }
            // Tested before the missing match file, since a replay has no path. The arms are tried
            // from the top, so only the first conflict is reported, and the empty string means
            // there is none.
            if (parsed.Replay is not null)
            {
                problem = parsed switch
                {
                    { Path.Length: > 0 } => "--replay plays a replay folder, not a match file",
                    { RollbackJitter: > 0 } => "--replay plays on the local runner; --rollback-jitter does not apply",
                    { FromSnapshot: not null } or { SaveTick: not null } => "--replay plays from the replay's own start; snapshots do not apply",
                    { SaveReplay: not null } => "--replay and --save-replay do not go together",
                    { DumpAt: not null } => "--dump-at dumps a match file's run, not a replay's",
                    _ => "",
                };
                return problem.Length == 0;
            }
            if (parsed.Path.Length == 0)
            {
                problem = "no match file given";
                return false;
            }
            // This waits until all words are read, because --dump-file may stand before --dump-at.
            if (parsed.DumpFile is not null && parsed.DumpAt is null)
            {
                problem = "--dump-file goes with --dump-at";
                return false;
            }
            return true;
        }

        /// <summary>
        /// Reads a count of 1 or more at a position that may lie past the end. NumberStyles.None
        /// admits digits only, so "+5", "-5" and " 5" fail; "0" parses but fails the last test, and
        /// a number too large for an int fails to parse.
        /// </summary>
        private static bool TryCount(IReadOnlyList<string> args, int at, out int value)
        {
            value = 0;
            return at < args.Count && int.TryParse(args[at], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;
        }
    }
}
