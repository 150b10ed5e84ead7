/*
 * Exercises a single-machine session from start to shutdown through MatchRunner. Most tests start
 * a runner, subscribe to its polls or events, advance the session by hand and then read either the
 * frames or the notes a ProbeDefinition took for each simulated tick. Subscriptions come before
 * the Advance they observe, because polls and event deliveries happen inside it. Each runner is
 * shut down in a finally block or by disposing its LocalMatch, since runners sit in a process-wide
 * list and would otherwise outlive a failed test.
 */
using System.Buffers.Binary;
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Runner;

/// <summary>
/// The class is unsafe only because one test reads the frame's Global through a pointer.
/// </summary>
public sealed unsafe class LocalSessionTests
{
    /// <summary>
    /// The raw lengths are 65536 / 60 = 1092.27 and 65536 / 30 = 2184.53 with the fraction dropped,
    /// not rounded; rounding would give 2185 for the second.
    /// </summary>
    [Theory]
    [InlineData(60, 1092)]
    [InlineData(30, 2184)]
    public void StartsAtFrameZeroWithInitRunAndTheTickLengthOfTheRate(int fps, long deltaRaw)
    {
        var probe = new ProbeDefinition();
        var runner = MatchRunner.Start(probe, ToyRuns.Local(1, 1) with { SessionConfig = ToyRuns.Config(1) with { UpdateFPS = fps } });
        try
        {
            var frames = runner.Game().Frames;
            Assert.Equal(0, frames.Verified.Number);
            // The singleton is already there at frame 0, before any Advance, which shows that init
            // ran as part of Start.
            Assert.True(frames.Verified.TryGetSingleton<WorldState>(out _));
            Assert.Equal(deltaRaw, frames.Verified.DeltaTime.RawValue);

            runner.Session.Advance(3);

            Assert.Equal(new[] { 1, 2, 3 }, probe.Notes.Select(n => n.Tick));
            Assert.All(probe.Notes, n => Assert.True(n.Verified));
            Assert.Equal(3, runner.Session.VerifiedTick);
            // With every input on this machine nothing has to be predicted, so both names give the
            // very same frame object and only the previous frame, number 2, is separate.
            Assert.Same(frames.Verified, frames.Predicted);
            Assert.Equal(2, frames.PredictedPrevious.Number);
            // Time is the sum of the truncated steps, so at 60 per second it is 3 * 1092 = 3276
            // raw.
            Assert.Equal(deltaRaw * 3, frames.Verified.Global->Time.RawValue);
        }
        finally
        {
            runner.Shutdown();
        }
    }

    [Fact]
    public void SlotsWithoutAnAnsweredPollReadAsNotPresentWithZeroInput()
    {
        var probe = new ProbeDefinition();
        // Three players with two of them local gives all the kinds of empty slot at once: local
        // but silent, taken but not local, and unused.
        var runner = MatchRunner.Start(probe, ToyRuns.Local(players: 3, localPlayers: 2));
        CallbackDispatcher.Subscribe<CallbackPollInput<Input>>(this, poll =>
        {
            // Player 0 answers (repeatable on even ticks); player 1 never answers.
            if (poll.Player.Index == 0)
            {
                poll.SetInput(new Input { MoveX = 1, Buttons = 3 }, repeatable: poll.Tick % 2 == 0);
            }
        }, runner);
        try
        {
            runner.Session.Advance(2);

            var tick1 = probe.Last(1);
            var tick2 = probe.Last(2);
            // Tick 1 is odd, so the answer was given with repeatable false; tick 2 is even and
            // carries the flag. The flag belongs to one tick's answer and does not stick to the
            // player.
            Assert.Equal(DeterministicInputFlags.None, tick1.Flags[0]);
            Assert.Equal(DeterministicInputFlags.Repeatable, tick2.Flags[0]);
            Assert.Equal(new Input { MoveX = 1, Buttons = 3 }, tick1.Inputs[0]);
            // Unanswered local slot, the non-local player 2 and the unused slots 3 to 5.
            for (var slot = 1; slot < PlayerSlot.MaxPlayers; slot++)
            {
                Assert.Equal(DeterministicInputFlags.PlayerNotPresent, tick1.Flags[slot]);
                Assert.Equal(default(Input), tick1.Inputs[slot]);
            }
        }
        finally
        {
            runner.Shutdown();
        }
    }

    [Fact]
    public void ExtraBytesGoOneTickEachInSendingOrder()
    {
        var probe = new ProbeDefinition();
        var runner = MatchRunner.Start(probe, ToyRuns.Local(players: 2, localPlayers: 2));
        var playerData = new ToyPlayer { Name = "Ana", StartGold = 9 }.ToByteArray();
        CallbackDispatcher.Subscribe<CallbackPollInput<Input>>(this, poll =>
        {
            // All three sends happen in the poll for tick 2, so the first rides tick 2 itself and
            // the others queue behind it: the spawn on 2, the player data on 3, the pulse on 4.
            if (poll.Tick == 2 && poll.Player.Index == 1)
            {
                poll.Game.SendCommand(poll.Player, new SpawnCommand { Count = 1, X = Fixed.FromRaw(65536) });
                poll.Game.SendPlayerData(poll.Player, playerData);
                poll.Game.SendCommand(poll.Player, new PulseCommand());
            }
        }, runner);
        try
        {
            // Tick 1 has to be over before the next send, so that the tick it rides is 2, the same
            // one as player 1's first command. That shows the queues of the two players do not
            // hold each other up.
            runner.Session.Advance(1);
            runner.Game.SendCommand(new PulseCommand()); // outside a poll: rides the next tick of player 0
            runner.Session.Advance(4);

            Assert.Equal("PulseCommand", probe.Last(2).Commands[0]);
            // The null at tick 3 is the turn the player data took; commands and player data share
            // one queue per player.
            Assert.Equal(new string?[] { null, "SpawnCommand", null, "PulseCommand", null }, Enumerable.Range(1, 5).Select(t => probe.Last(t).Commands[1]));
            Assert.Equal(DeterministicInputFlags.Command, probe.Last(2).Flags[1] & DeterministicInputFlags.Command);

            var data = probe.Last(3).PlayerData[1];
            Assert.NotNull(data);
            // The delivered bytes are the sent ones followed by a four-byte little-endian integer,
            // here 2 for the player with index 1, so the payload is compared without its last four
            // bytes.
            Assert.Equal(playerData, data[..^4]);
            Assert.Equal(2, BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(data.Length - 4)));
            Assert.Null(probe.Last(3).Commands[1]);
            Assert.Null(probe.Last(2).PlayerData[1]);
            // The name can only be read back from the frame if the simulation decoded the payload
            // with the four extra bytes behind it.
            Assert.Equal("Ana", runner.Game().Frames.Verified.GetPlayerData(PlayerSlot.FromIndex(1))?.Name);
        }
        finally
        {
            runner.Shutdown();
        }
    }

    [Fact]
    public void SendingForAPlayerThatIsNotLocalIsRefused()
    {
        var probe = new ProbeDefinition();
        var runner = MatchRunner.Start(probe, ToyRuns.Local(players: 2, localPlayers: 1));
        try
        {
            // The capture has to be open before the two sends, whose warnings are counted below.
            using var log = Log.Capture();
            runner.Game.SendCommand(PlayerSlot.FromIndex(1), new PulseCommand());
            runner.Game.SendPlayerData(PlayerSlot.FromIndex(1), [1, 2]);
            runner.Session.Advance(2);

            Assert.All(probe.Notes, n => Assert.Null(n.Commands[1]));
            Assert.All(probe.Notes, n => Assert.Null(n.PlayerData[1]));
            // One warning for each refused call. A foreign slot is only logged and dropped,
            // whereas empty player data throws, even for player 0, who is local.
            Assert.Equal(2, log.Messages(LogLevel.Warning).Count(m => m.Contains("not a local player")));
            Assert.Throws<ArgumentException>(() => runner.Game.SendPlayerData(PlayerSlot.FromIndex(0), []));
        }
        finally
        {
            runner.Shutdown();
        }
    }

    [Fact]
    public void EventsReachListenersAfterTheUpdateInTickOrder()
    {
        using var match = new LocalMatch(players: 1);
        var seenAt = new List<int>();
        match.Runner.Game.Events.Subscribe<EventSpawned>(this, _ => seenAt.Add(match.Runner.Session.VerifiedTick));

        // All 30 ticks run in one Advance. The listener reads tick 30 for each event, including
        // those raised by earlier ticks, so delivery waits for the whole call and not for the end
        // of each tick.
        match.Run(30);

        Assert.NotEmpty(seenAt);
        Assert.All(seenAt, tick => Assert.Equal(30, tick));
        var ticks = match.Events.Entries.Select(e => e.Tick).ToList();
        // Sorting must leave the list as it is, so ticks may repeat but never go down.
        Assert.Equal(ticks.Order(), ticks);
        Assert.Equal(new[] { 10, 20, 30 }, match.Events.Synced.Select(e => e.Tick));
    }

    /// <summary>
    /// With client delivery the four ticks bring four events, one per tick; with server delivery
    /// the same simulation brings none.
    /// </summary>
    [Theory]
    [InlineData(EventFlags.Client, 4)]
    [InlineData(EventFlags.Server, 0)]
    public void OnlyEventsCarryingTheRunnersDeliveryFlagReachListeners(EventFlags delivery, int expected)
    {
        var runner = MatchRunner.Start(new ProbeDefinition(), ToyRuns.Local(1, 1) with { EventDelivery = delivery });
        var delivered = 0;
        runner.Game.Events.Subscribe<ProbeDefinition.ClientOnlyEvent>(this, _ => delivered++);
        try
        {
            runner.Session.Advance(4);
            Assert.Equal(expected, delivered);
        }
        finally
        {
            runner.Shutdown();
        }
    }

    [Fact]
    public void EngineTimeStepsByFrameTimeAndDropsABurstAfterAStall()
    {
        var runner = MatchRunner.Start(ToyRuns.Toy, ToyRuns.Local(1, 1) with { TimeSource = SessionTimeSource.EngineTime });
        try
        {
            // Three frames of a thirtieth of a second make exactly three ticks at this
            // configuration's rate.
            for (var i = 0; i < 3; i++)
            {
                runner.Update(1.0 / 30);
            }
            Assert.Equal(3, runner.Session.VerifiedTick);

            // Ten seconds would be 300 ticks, but one update runs only 30 of them and drops the
            // rest, so a stall does not end in a long catch-up.
            runner.Update(10.0);
            Assert.Equal(3 + 30, runner.Session.VerifiedTick);

            // ShiftTime only adds to the time owed, and the tick stays at 33. The next step pays
            // it back: half a second is 15 ticks, plus 2 for the step's own time, giving 50.
            runner.Session.ShiftTime(0.5);
            Assert.Equal(33, runner.Session.VerifiedTick);
            runner.Session.ExtraStep(2.0 / 30);
            Assert.Equal(33 + 15 + 2, runner.Session.VerifiedTick);

            // In manual mode Update no longer moves the clock, so a full second changes nothing
            // and only Advance steps on, to 52.
            runner.TimeSource = SessionTimeSource.Manual;
            runner.Update(1.0);
            Assert.Equal(50, runner.Session.VerifiedTick);
            runner.Session.Advance(2);
            Assert.Equal(52, runner.Session.VerifiedTick);
        }
        finally
        {
            runner.Shutdown();
        }
    }

    [Fact]
    public void HoldAndAReplacedSessionUpdateSkipTheDefaultStepButViewsStillUpdate()
    {
        var runner = MatchRunner.Start(ToyRuns.Toy, ToyRuns.Local(1, 1) with { TimeSource = SessionTimeSource.EngineTime });
        var views = 0;
        CallbackDispatcher.Subscribe<CallbackUpdateView>(this, _ => views++, runner);
        try
        {
            runner.IsHeld = true;
            runner.Update(1.0);
            // The second that passed while held is not owed later: after the release the tick goes
            // to 2, not to 32.
            Assert.Equal(0, runner.Session.VerifiedTick);

            runner.IsHeld = false;
            // The replacement takes over the stepping and doubles the time, so one thirtieth of a
            // second yields two ticks.
            runner.SessionUpdate = (r, dt) => r.Session.Update(dt * 2);
            runner.Update(1.0 / 30);
            Assert.Equal(2, runner.Session.VerifiedTick);
            // One view update for each call of Update, the held one included.
            Assert.Equal(2, views);
        }
        finally
        {
            runner.Shutdown();
        }
    }

    [Fact]
    public void StartWithFrameRestoresTheSnapshotWithoutRunningInitAgain()
    {
        using var live = new LocalMatch(players: 2).Run(15);
        var snapshot = live.Game.Frames.Verified.Serialize();
        var parameters = ToyRuns.Local(2, 2);

        var restored = MatchRunner.Start(ToyRuns.Toy, parameters.StartWithFrame(15, snapshot));
        // Tick 0 means a normal start: the snapshot of frame 15 is ignored and no mismatch is
        // raised, unlike tick 14 below.
        var fresh = MatchRunner.Start(ToyRuns.Toy, parameters.StartWithFrame(0, snapshot));
        try
        {
            Assert.Equal(15, restored.Session.VerifiedTick);
            Assert.Equal(live.Game.Frames.Verified.CalculateChecksum(), restored.Game().Frames.Verified.CalculateChecksum());
            Assert.Equal(0, fresh.Session.VerifiedTick);
            // A snapshot cut short by three bytes and one whose frame number differs from the
            // requested tick both fail inside Start, so neither call leaves a runner to shut down
            // here.
            Assert.Throws<FrameSerializationException>(() => MatchRunner.Start(ToyRuns.Toy, parameters.StartWithFrame(15, snapshot[..^3])));
            Assert.Throws<FrameSerializationException>(() => MatchRunner.Start(ToyRuns.Toy, parameters.StartWithFrame(14, snapshot)));
        }
        finally
        {
            restored.Shutdown();
            fresh.Shutdown();
        }
    }

    [Fact]
    public void ShutdownRaisesDestroyedOnceAndEndsTheRunnersSubscriptions()
    {
        var runner = MatchRunner.Start(ToyRuns.Toy, ToyRuns.Local(1, 1));
        var started = 0;
        var destroyed = 0;
        // Subscribing after Start has returned is still early enough to hear of the start; the
        // count below must be 1.
        var subscription = CallbackDispatcher.Subscribe<CallbackGameStarted>(this, _ => started++, runner);
        CallbackDispatcher.Subscribe<CallbackGameDestroyed>(this, _ => destroyed++, runner);
        // A listener that shuts the game down in the middle of delivering events.
        runner.Game.Events.Subscribe<EventMilestone>(this, _ => runner.Shutdown());

        runner.Session.Advance(5);
        runner.Session.Advance(10);
        // The listener may already have stopped the runner during delivery. Shutting down again
        // must do nothing, which the destroyed count of 1 checks.
        runner.Shutdown();

        Assert.Equal(1, started);
        Assert.Equal(1, destroyed);
        Assert.False(runner.IsRunning);
        Assert.False(subscription.IsActive);
        Assert.DoesNotContain(runner, MatchRunner.All);
        Assert.Throws<ObjectDisposedException>(() => runner.Game.Frames.Verified);
        Assert.Throws<ObjectDisposedException>(() => runner.Session.Advance(1));
    }
}
