using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Tests.Assets;
using Vallorin.Simulation.Tests.Headless;
using static Vallorin.Simulation.Tests.Headless.Runs;

namespace Vallorin.Headless.Tests;

[Collection(AssetDatabaseCollection.Name)]
public sealed class RollbackJitterTests : IDisposable
{
    public void Dispose() => AssetDatabase.Reset();

    [Theory]
    [InlineData("resign.json", 3600, 8)]
    [InlineData("full-roster.json", 1200, 8)]
    [InlineData("steered", 1500, 1)]
    public void AJitteredRunRollsBackAndPrintsWhatTheLocalRunPrints(string match, int ticks, int jitter)
    {
        var script = Script(match);

        var straight = Run(script, new ReportOptions(ticks, 60, AllEvents: true));
        var jittered = Run(script, new ReportOptions(ticks, 60, AllEvents: true) { Match = new HeadlessOptions { RollbackJitter = jitter } });

        Assert.Equal(straight.Lines, jittered.Lines);
        Assert.Contains(straight.Lines, l => l.StartsWith("checksum tick=", StringComparison.Ordinal));
        Assert.True(Summary(jittered.Diagnostics, "rollbacks") > 0, jittered.Diagnostics);
        Assert.Equal(0, Summary(jittered.Diagnostics, "checksum-mismatches"));
        Assert.Equal(0, Summary(jittered.Diagnostics, "synced-repeats"));
        Assert.Empty(straight.Diagnostics);
        if (match == "full-roster.json")
        {
            // The battle raises events on nearly every tick: re-simulated ticks raise them again, same tick, same hash.
            Assert.True(Summary(jittered.Diagnostics, "resimulated-ticks") > 0, jittered.Diagnostics);
            Assert.True(Summary(jittered.Diagnostics, "repeated-events") > 0, jittered.Diagnostics);
        }
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(8, null)]
    [InlineData(0, 1000)]
    [InlineData(5, 1000)]
    public void TheGameOverComesOnceInEveryMode(int jitter, int? fromTick)
    {
        var script = Script("resign.json");
        var file = Path.Combine(Path.GetTempPath(), $"vallorin-over-{Guid.NewGuid():N}.snapshot");
        try
        {
            MatchSnapshot? start = null;
            if (fromTick is { } tick)
            {
                Run(script, new ReportOptions(tick, 0, false) { SaveSnapshotTick = tick, SaveSnapshotFile = file });
                start = MatchSnapshot.Read(file);
            }

            var run = Run(script, new ReportOptions(script.Ticks, 0, AllEvents: true) { Match = new HeadlessOptions { RollbackJitter = jitter, StartFrom = start } });

            Assert.Single(run.Lines, l => l.Contains(" EventOnGameOver ", StringComparison.Ordinal));
            Assert.Single(run.Lines, l => l == "tick=1500 game over winner=Left");
            Assert.Equal("GAME OVER winner=Left tick=1500", run.Lines[^1]);
            if (jitter > 0)
            {
                Assert.Equal(1, Summary(run.Diagnostics, "synced-events"));
            }
        }
        finally
        {
            File.Delete(file);
        }
    }
}
