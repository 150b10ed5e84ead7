/*
 * Checks that a local match depends only on its inputs: two scripted runs must agree, and so must
 * a replay of a recorded run. The tests compare checksums per tick, the serialized final frame and
 * the event log, so a difference in the middle of a run is caught as well as one at its end.
 */
using Vallorin.Deterministic;
using Vallorin.Deterministic.Tests.Runner;

namespace Vallorin.Deterministic.Tests.Determinism;

public sealed class LocalDeterminismTests
{
    private const int Ticks = 150;

    [Fact]
    public void TheSameScriptedRunTwiceGivesIdenticalStateAndChecksums()
    {
        using var first = new LocalMatch(players: 3).Run(Ticks);
        using var second = new LocalMatch(players: 3).Run(Ticks);

        // Rules out an empty or partial list, for which the comparison below could pass without
        // proving much.
        Assert.Equal(Ticks, first.Checksums.Count);
        Assert.Equal(first.Checksums, second.Checksums);
        Assert.Equal(first.Game.Frames.Verified.Serialize(), second.Game.Frames.Verified.Serialize());
        Assert.Equal(first.Game.Frames.Verified.DumpFrame(0), second.Game.Frames.Verified.DumpFrame(0));
        Assert.Equal(first.Events.Entries, second.Events.Entries);
        // The script really moves the state: no two ticks share a checksum.
        Assert.Equal(Ticks, first.Checksums.Select(c => c.Checksum).Distinct().Count());
    }

    [Fact]
    public void AReplayReproducesTheLiveRun()
    {
        using var live = new LocalMatch(players: 2).Run(Ticks);
        // Writing to JSON and reading back puts the file format under test along with the replay.
        var record = ReplayJson.Read(ReplayJson.Write(live.Game.GetRecordedReplay()));

        var replay = MatchRunner.Start(ToyRuns.Toy, new SessionStartParameters
        {
            Mode = DeterministicGameMode.Replay,
            Replay = record,
            Recording = RecordingFlags.Checksums,
            TimeSource = SessionTimeSource.Manual,
        });
        try
        {
            // The log has to be attached before Advance, or it would miss the events of the
            // replayed ticks.
            var events = new EventLog(replay.Game);
            replay.Session.Advance(Ticks);

            Assert.Equal(live.Checksums, replay.Game.Checksums);
            Assert.Equal(live.Events.Entries, events.Entries);
            Assert.Equal(live.Game.Frames.Verified.Serialize(), replay.Game().Frames.Verified.Serialize());
        }
        finally
        {
            replay.Shutdown();
        }
    }
}
