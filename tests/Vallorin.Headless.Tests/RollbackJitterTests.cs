/*
 * Plays matches with forced rollbacks and checks that the printed lines equal those of a run
 * without them. Runs.Run gives the lines and a separate diagnostics text, from which Summary reads
 * counters that prove rollbacks really happened. The fixture plays the resign match to tick 1000
 * and keeps a snapshot file, from which the game-over test resumes in two of its four cases.
 */
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Tests.Headless;
using static Vallorin.Simulation.Tests.Headless.Runs;

namespace Vallorin.Headless.Tests;

public sealed class RollbackJitterTests(RollbackJitterTests.Played played) : IClassFixture<RollbackJitterTests.Played>
{
    /// <summary>The resign match played once for the class to tick 1000, where it saved the snapshot the resumed runs start from.</summary>
    public sealed class Played : IDisposable
    {
        private readonly string _file = Path.Combine(Path.GetTempPath(), $"vallorin-over-{Guid.NewGuid():N}.snapshot");
        /// <summary>
        /// The match is played when a test first asks for the snapshot, and the path is reused
        /// after that. It is set in the constructor because the lambda reads _file, which a field
        /// initializer may not do.
        /// </summary>
        private readonly Lazy<string> _at1000;

        public Played() => _at1000 = new(() =>
        {
            Run(Script("resign.json"), new ReportOptions(1000, 0, false) { SaveSnapshotTick = 1000, SaveSnapshotFile = _file });
            return _file;
        });

        /// <summary>
        /// Each access reads the file again, but the match behind it is not played a second time.
        /// </summary>
        public MatchSnapshot At1000 => MatchSnapshot.Read(_at1000.Value);

        /// <summary>
        /// File.Delete does nothing when the file is missing, so this also works when no test asked
        /// for the snapshot.
        /// </summary>
        public void Dispose() => File.Delete(_file);
    }

    [Theory]
    [InlineData("resign.json", 3600, 8)]
    [InlineData("full-roster.json", 1200, 8)]
    [InlineData("steered", 1500, 1)]
    [InlineData("level-scripted.json", 2400, 4)]
    public void AJitteredRunRollsBackAndPrintsWhatTheLocalRunPrints(string match, int ticks, int jitter)
    {
        var script = Script(match);

        var straight = Run(script, new ReportOptions(ticks, 60, AllEvents: true));
        var jittered = Run(script, new ReportOptions(ticks, 60, AllEvents: true) { Match = new HeadlessOptions { RollbackJitter = jitter } });

        Assert.Equal(straight.Lines, jittered.Lines);
        Assert.Contains(straight.Lines, l => l.StartsWith("checksum tick=", StringComparison.Ordinal));
        // Equal lines say little if nothing was ever rolled back, so the counter must be above
        // zero.
        Assert.True(Summary(jittered.Diagnostics, "rollbacks") > 0, jittered.Diagnostics);
        Assert.Equal(0, Summary(jittered.Diagnostics, "checksum-mismatches"));
        Assert.Equal(0, Summary(jittered.Diagnostics, "synced-repeats"));
        // The run without jitter has no rollbacks to sum up and must write no diagnostics at all.
        Assert.Empty(straight.Diagnostics);
        if (match == "full-roster.json")
        {
            // The battle raises events on nearly every tick: re-simulated ticks raise them again, same tick, same hash.
            Assert.True(Summary(jittered.Diagnostics, "resimulated-ticks") > 0, jittered.Diagnostics);
            Assert.True(Summary(jittered.Diagnostics, "repeated-events") > 0, jittered.Diagnostics);
        }
    }

    [Theory]
    [InlineData("full-roster.json", 900, 8)]
    [InlineData("resign.json", 1600, 3)]
    public void PlayingWithTheObserverOnItsOwnThreadPrintsAndSumsUpWhatStepsInTurnDo(string match, int ticks, int jitter)
    {
        var script = Script(match);
        var options = new ReportOptions(ticks, 30, AllEvents: true) { Match = new HeadlessOptions { RollbackJitter = jitter } };
        var output = new StringWriter();
        var diagnostics = new StringWriter();
        // Drives the reporter by hand on the test's thread as the reference for Runs.Run below.
        // End comes after the last step and before the reporter is disposed, and writes the
        // summary that is compared.
        using (var reporter = MatchReporter.Begin(script, options, output))
        {
            while (!reporter.IsDone)
            {
                reporter.Step();
            }
            reporter.End(diagnostics);
        }

        var played = Run(script, options);

        Assert.Equal(Lines(output), played.Lines);
        Assert.Equal(diagnostics.ToString(), played.Diagnostics);
        Assert.True(Summary(played.Diagnostics, "rollbacks") > 0, played.Diagnostics);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(8, false)]
    [InlineData(0, true)]
    [InlineData(5, true)]
    public void TheGameOverComesOnceInEveryMode(int jitter, bool fromTick1000)
    {
        // A null start plays from the beginning. The snapshot is from tick 1000 and the game ends
        // at 1500, so a resumed run still has the ending ahead of it.
        var start = fromTick1000 ? played.At1000 : null;
        var script = Script("resign.json");

        var run = Run(script, new ReportOptions(script.Ticks, 0, AllEvents: true) { Match = new HeadlessOptions { RollbackJitter = jitter, StartFrom = start } });

        // The ending is printed twice in different forms, as the raw event and as the reported
        // line. Each must appear exactly once, though a rollback may simulate tick 1500 again.
        Assert.Single(run.Lines, l => l.Contains(" EventOnGameOver ", StringComparison.Ordinal));
        Assert.Single(run.Lines, l => l == "tick=1500 game over winner=Left");
        Assert.Equal("GAME OVER winner=Left tick=1500", run.Lines[^1]);
        // The counter is read under jitter alone, because a run without it writes no diagnostics
        // to read.
        if (jitter > 0)
        {
            Assert.Equal(1, Summary(run.Diagnostics, "synced-events"));
        }
    }
}
