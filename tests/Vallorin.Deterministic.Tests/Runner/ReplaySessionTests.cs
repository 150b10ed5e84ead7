/*
 * Records live local matches and checks both what the recording holds and how it plays back. The
 * first test starts a replay session from the record, drives it by hand to its end and again after
 * a restart, and compares its checksum with that of the live match. The second inspects the
 * recorded ticks, inputs and settings directly.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Runner;

public sealed class ReplaySessionTests
{
    [Fact]
    public void ReplayPlaysToItsEndWithoutPollingOrSendingAndRestartsFromTheStart()
    {
        using var live = new LocalMatch(players: 2).Run(25);
        var record = live.Game.GetRecordedReplay();
        // Taken at verified tick 25, the last one recorded, so it is the value the replay must
        // reach at its end.
        var liveChecksum = live.Game.Frames.Verified.CalculateChecksum();

        var replay = MatchRunner.Start(ToyRuns.Toy, new SessionStartParameters
        {
            Mode = DeterministicGameMode.Replay,
            Replay = record,
            TimeSource = SessionTimeSource.Manual,
        });
        var polls = 0;
        // Subscribed for the replay's runner only, so polls of the live match would not be
        // counted.
        CallbackDispatcher.Subscribe<CallbackPollInput<Input>>(this, _ => polls++, replay);
        try
        {
            // The capture must start before the command is sent, because the warning that refuses
            // it is looked up in this log.
            using var log = Log.Capture();
            replay.Game.SendCommand(PlayerSlot.FromIndex(0), new PulseCommand());
            // Asks for far more than the 25 recorded ticks, so the replay has to stop by itself at
            // the end of its input.
            replay.Session.Advance(100);

            Assert.Equal(25, replay.Session.VerifiedTick);
            Assert.True(replay.Session.IsReplayFinished);
            Assert.Equal(liveChecksum, replay.Game().Frames.Verified.CalculateChecksum());
            Assert.Equal(0, polls);
            Assert.Empty(replay.Game.LocalPlayers);
            Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("not a local player"));
            Assert.Throws<InvalidOperationException>(() => replay.Game.GetRecordedReplay());

            replay.Session.Restart();
            Assert.Equal(0, replay.Session.VerifiedTick);
            Assert.False(replay.Session.IsReplayFinished);
            // Reaching the same checksum a second time shows that the restart left nothing behind
            // from the first play.
            replay.Session.Advance(25);
            Assert.Equal(liveChecksum, replay.Game().Frames.Verified.CalculateChecksum());
        }
        finally
        {
            replay.Shutdown();
        }
        Assert.Throws<InvalidOperationException>(() => live.Runner.Session.Restart());
    }

    [Fact]
    public void RecordedReplayHoldsEveryVerifiedTickWithItsExtraBytesAndFlags()
    {
        using var live = new LocalMatch(players: 2).Run(6);
        var record = live.Game.GetRecordedReplay();

        Assert.Equal(6, record.Length);
        Assert.Equal(Enumerable.Range(1, 6), record.InputHistory.Ticks.Select(t => t.Tick));
        Assert.All(record.InputHistory.Ticks, t => Assert.Equal(2, t.Inputs.Count));
        Assert.Equal(ToyRuns.Config(2), record.DeterministicConfig);
        Assert.Equal(ToyRuns.RuntimeConfig(), record.RuntimeConfig);
        Assert.Equal(0, record.InitialFrame);
        Assert.Null(record.InitialFrameData);
        // The script sends player data on tick 1 and player 0 spawns on tick 4.
        var tick1 = record.InputHistory.Ticks[0].Inputs[0];
        // Player data travels in the extra bytes without the Command flag, so Rpc is set while the
        // flags stay None.
        Assert.NotNull(tick1.Rpc);
        Assert.Equal(DeterministicInputFlags.None, tick1.Flags);
        // Index 3 is tick 4, where the script's rule tick % 13 == player + 4 holds for player 0.
        Assert.Equal(DeterministicInputFlags.Command, record.InputHistory.Ticks[3].Inputs[0].Flags);
        Assert.Equal(ReplayJson.Write(record), ReplayJson.Write(ReplayJson.Read(ReplayJson.Write(record))));
    }
}
