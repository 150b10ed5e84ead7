/*
 * Records a match between two computer teams and prints the replay file's size and the speed of
 * playing a replay back. Run builds the content catalog, has Record play the script headless, and
 * reports the file, the JSON and the run count. It then writes and reads back the recording to be
 * played and advances a replay runner over it. Lengths are fixed in ticks, so the stopwatches time
 * the work without steering it. FindContent supplies the folder that Run needs when the caller
 * names none.
 */
using System.Diagnostics;
using System.Globalization;
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation;

namespace Vallorin.Bench.Replay;

/// <summary>
/// The shipped match of two computer teams ("ai-vs-ai": both armies built and led by the team AI, one watching
/// player) recorded for M minutes. Size: the replay file of that recording, its JSON and its runs. Playback: a
/// replay runner stepped from tick 0 to the recording's end in one call, as a rewind does, against real time.
/// </summary>
public static class ReplayBench
{
    private const string Match = "ai-vs-ai.json";

    public static string? FindContent()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable("VALLORIN_CONTENT");
        if (!string.IsNullOrEmpty(fromEnvironment) && Directory.Exists(fromEnvironment))
        {
            return fromEnvironment;
        }
        // Climbs from the program's folder to the root, so a build output nested in the source
        // tree still reaches its content. A folder named content counts only when it holds
        // matches, which Run reads from.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "matches")))
            {
                return candidate;
            }
        }
        return null;
    }

    public static void Run(string content, int sizeMinutes, int playMinutes, TextWriter output)
    {
        var catalog = ContentPack.Build(content);
        var script = MatchScriptReader.Read(File.ReadAllText(Path.Combine(content, "matches", Match)), Match, catalog, content);

        // Minutes become ticks: 10 minutes at an UpdateFPS of 60 would be 10 * 60 * 60 = 36,000.
        var (small, recordSeconds) = Record(script, sizeMinutes * 60 * script.UpdateFPS);
        var file = ReplayFile.Write(small);
        var json = ReplayJson.WriteUtf8(small);
        output.WriteLine(Invariant($"size: {sizeMinutes}-minute match ({small.Length} ticks, {small.DeterministicConfig.PlayerCount} player slot(s)): file {file.Length:N0} B (aim 30,720 B), JSON {json.Length:N0} B, {small.InputHistory.Runs.Count:N0} runs; recorded in {recordSeconds:F1} s"));

        // Equal lengths reuse the first recording instead of simulating the same match again.
        var (large, _) = playMinutes == sizeMinutes ? (small, 0) : Record(script, playMinutes * 60 * script.UpdateFPS);
        var read = ReplayFile.Read(ReplayFile.Write(large), record => ReplayContent.Check(record, catalog));
        // Started before the runner, so the total includes set-up, and so do the real-time factor
        // and the time per tick. A 1,800-second match finished in 20 s prints 90.0x.
        var watch = Stopwatch.StartNew();
        var runner = MatchRunner.Start(new SimulationGameDefinition(), new SessionStartParameters
        {
            Mode = DeterministicGameMode.Replay,
            Replay = read,
            TimeSource = SessionTimeSource.Manual,
            AssetServices = new AssetServices(catalog),
            EventDelivery = EventFlags.Client,
        });
        try
        {
            var start = watch.Elapsed.TotalSeconds;
            runner.Session.Advance(read.Length);
            var seconds = watch.Elapsed.TotalSeconds;
            var matchSeconds = (double)read.Length / read.DeterministicConfig.UpdateFPS;
            output.WriteLine(Invariant($"play: {playMinutes}-minute replay ({read.Length} ticks) from tick 0 to {runner.Session.VerifiedTick}: {seconds:F2} s ({start:F2} s to start), {matchSeconds / seconds:F1}x real time, {seconds * 1e6 / read.Length:F1} us a tick"));
        }
        finally
        {
            runner.Shutdown(immediate: true);
        }
    }

    private static (ReplayRecord Record, double Seconds) Record(MatchScript script, int ticks)
    {
        var watch = Stopwatch.StartNew();
        using var match = new HeadlessMatch(script with { Ticks = ticks }, new HeadlessOptions { RecordsReplay = true });
        while (match.Tick < ticks)
        {
            match.Step();
        }
        // The tuple is evaluated left to right, so the time also covers taking the recording out
        // of the match.
        return (match.RecordedReplay(), watch.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until here, so the numbers print the same
    /// under any system culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
