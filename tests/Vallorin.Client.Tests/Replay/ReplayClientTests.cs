/*
 * Tests how match replays are saved, loaded, played back and rewound, using a headless engine and
 * real headless matches. A live match is stepped inside engine frames while a reporter writes its
 * recording to a temporary data folder, and the channels and analytics it raises are collected in
 * lists whose order is checked. Playback tests instead hang a replay runner on the engine's runner
 * hook, so that engine time drives it. Simulation state is compared by checksum against a separate
 * run of the same record. Match runners are held statically, so they have to be shut down after a
 * test.
 */
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Headless;
using Vallorin.Match.Replay;
using Vallorin.Menu;
using Vallorin.Online;
using Vallorin.Presentation;
using Vallorin.Simulation;
using Vallorin.Tests.Shared;

namespace Vallorin.Client.Tests.Replay;

/// <summary>
/// The collection keeps these tests from running in parallel with others in it, which matters
/// because MatchRunner.All and MatchRunner.ShutdownAll act on runners shared by the whole process.
/// </summary>
[Collection(MatchCollection.Name)]
public sealed class ReplayClientTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a test gets its own empty folder and can
    /// assert that nothing was written to it.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("vallorin-client-replay-").FullName;
    private readonly HeadlessHost _host;
    private readonly List<string> _analytics = [];
    /// <summary>
    /// Channel events as text, in the order raised; tests compare the list with an exact sequence.
    /// </summary>
    private readonly List<string> _raised = [];

    public ReplayClientTests()
    {
        // The data folder points at the temporary directory, so a reporter without a folder of its
        // own saves below it.
        _host = new HeadlessHost(options: new EngineOptions { DataFolder = _data, ContentRoot = Repository.Content });
        ShellTemplates.RegisterResources(_host.Engine);
    }

    public void Dispose()
    {
        // Runners are static and would outlive the host, so they stop first; the folder goes last,
        // once the host that uses it is disposed.
        MatchRunner.ShutdownAll(immediate: true);
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private sealed class Sink(List<string> events) : IAnalyticsSink
    {
        /// <summary>
        /// Flattens an event into one line for comparison: a size of 812 and 0 seconds gives
        /// "replay_finish_save_to_disk seconds=0,size=812", while null parameters leave the name
        /// alone.
        /// </summary>
        public void Track(string eventName, IReadOnlyDictionary<string, object>? parameters)
            => events.Add(parameters is null ? eventName : $"{eventName} {string.Join(",", parameters.Select(p => $"{p.Key}={p.Value}"))}");
    }

    private static string[] Toasts() => [.. EngineObject.FindObjectsOfType<NotificationPopup>().Select(t => t.text!.text)];

    /// <summary>
    /// Builds a reporter whose channels write into the shared lists. The fields are filled after
    /// AddComponent, so this must finish before the next engine frame. A null folder leaves the
    /// host's data folder in use; a path overrides it.
    /// </summary>
    private ReplayReporter Reporter(string? dataFolder = null)
    {
        using var _ = _host.Engine.MakeCurrent();
        var tracker = new EventTracker();
        tracker.AddSink(new Sink(_analytics));
        var reporter = new GameObject("GameUI").AddComponent<ReplayReporter>();
        reporter.tracker = tracker;
        reporter.dataFolder = dataFolder;
        reporter.onReportReplaySaveLocation = DataAsset.CreateInstance<StringEventChannel>("location");
        reporter.onReportReplayFileSize = DataAsset.CreateInstance<LongEventChannel>("size");
        reporter.onFinalizeReplay = DataAsset.CreateInstance<VoidEventChannel>("finalize");
        reporter.onReportReplaySaveLocation.Register(folder => _raised.Add("location " + folder));
        reporter.onReportReplayFileSize.Register(size => _raised.Add("size " + size));
        reporter.onFinalizeReplay.Register(() => _raised.Add("finalize"));
        return reporter;
    }

    /// <summary>Plays <paramref name="match"/> in the engine's frames, 100 ticks a frame, until it ends and the reporter's save is done.</summary>
    private void PlayToTheEnd(HeadlessMatch match, ReplayReporter reporter, int lastTick)
    {
        // The match is published to the view context before any frame runs, so that presentation
        // code can find it.
        MatchViewContext.Of(_host.Engine).Runner = match.ViewRunner;
        _host.Engine.Hooks.Runner += () =>
        {
            // The tick bound stops the match exactly on lastTick, even in the middle of a batch.
            // For 1500 ticks that takes 15 frames, far below the limit of 400.
            for (var i = 0; i < 100 && match.Tick < lastTick; i++)
            {
                match.Step();
            }
        };
        Assert.True(_host.StepUntil(() => match.Tick >= lastTick, maxFrames: 400));
        // The file is packed and written off the main thread; its continuation comes back in a later frame.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // A null LastSave does not match the pattern, so tests that expect no save skip the wait.
        // Running out of time does not fail here; the caller's assertion on LastSave does.
        while (reporter.LastSave is { IsCompleted: false } && DateTime.UtcNow < deadline)
        {
            // The sleep gives the background write time, and the step lets its continuation run on
            // the engine's side.
            Thread.Sleep(5);
            _host.Step();
        }
        // A few more frames let late events or toasts appear, which also gives the tests that
        // expect silence a chance to catch one.
        _host.Step(3);
    }

    [Fact]
    public void AMatchPlayedToItsEndSavesItsReplayAndReportsFolderSizeAndCompletionInThatOrder()
    {
        var reporter = Reporter();
        var script = ReplayFixture.Script("resign");
        using var match = new HeadlessMatch(script, new HeadlessOptions { RecordsReplay = true });

        PlayToTheEnd(match, reporter, 1500);

        Assert.True(reporter.LastSave is { IsCompletedSuccessfully: true }, $"{match.Tick} {reporter.LastSave?.Status} {reporter.LastSave?.Exception}");
        Assert.Equal(3, _raised.Count);
        var folder = _raised[0]["location ".Length..];
        Assert.Equal(ReplayFolders.RootIn(_data), Path.GetDirectoryName(folder));
        Assert.Matches(@"^\d\d-\d\d-\d{4} \d\d:\d\d:\d\d$", Path.GetFileName(folder));
        // The reported size is the byte length of the file on disk, not of the unpacked record.
        Assert.Equal($"size {new FileInfo(ReplayFile.PathIn(folder)).Length}", _raised[1]);
        Assert.Equal("finalize", _raised[2]);
        Assert.Equal("replay_initiate_save_to_disk", _analytics[0]);
        Assert.Matches(@"^replay_finish_save_to_disk seconds=0,size=\d+$", _analytics[1]);

        var record = ReplaySaveSystem.LoadReplay(folder, ReplayFixture.Catalog)!;
        // Loads the file back and simulates it afresh up to the live match's tick; equal checksums
        // show that the saved record reproduces the same state.
        Assert.Equal(match.Frame.CalculateChecksum(), ReplayFixture.ChecksumAt(record, match.Tick));
    }

    [Fact]
    public void AReplayPlayedToItsGameOverSavesNothing()
    {
        var reporter = Reporter();
        var record = ReplayFixture.ResignReplay;
        // The match is driven by the record and does not ask for a recording, so reaching the game
        // over must not start a save.
        using var match = new HeadlessMatch(HeadlessReplay.Script(record, ReplayFixture.Catalog, Repository.Content), new HeadlessOptions { Replay = record });

        PlayToTheEnd(match, reporter, record.LastTick);

        Assert.Null(reporter.LastSave);
        Assert.Empty(_raised);
        Assert.False(Directory.Exists(ReplayFolders.RootIn(_data)));
    }

    [Fact]
    public void AMatchThatFailedToStartSavesNothing()
    {
        var reporter = Reporter();
        // Recording is switched on, so the missing save comes from how the match went and not from
        // a lack of anything to record.
        using var match = new HeadlessMatch(ReplayFixture.Script("join-timeout"), new HeadlessOptions { RecordsReplay = true });

        PlayToTheEnd(match, reporter, 900);

        Assert.Null(reporter.LastSave);
        Assert.Empty(_raised);
    }

    [Fact]
    public void FastForwardToTheCountdownStepsAReplayPastItsJoiningAndGoesInALiveMatchAtOnce()
    {
        var playback = StartPlayback();
        using (_host.Engine.MakeCurrent())
        {
            new GameObject("GameUI").AddComponent<FastForwardReplayToCountdown>();
        }

        // The component removes itself when its work is done, so its disappearance is the signal
        // to look at the frame.
        Assert.True(_host.StepUntil(() => EngineObject.FindObjectsOfType<FastForwardReplayToCountdown>().Length == 0, maxFrames: 20));
        unsafe
        {
            var global = ((Frame)playback.Runner.Game.Frames.Predicted).Global;
            Assert.True(global->HasAllPlayersJoined && global->HasAllPlayersReady);
        }
        // The upper bound catches a skip that runs on too far after everyone is ready.
        Assert.True(playback.Tick < 304, $"past the start: {playback.Tick}");

        // The playback has to end before the live match takes its place in the view context.
        MatchRunner.ShutdownAll(immediate: true);
        using var live = new HeadlessMatch(ReplayFixture.Script("resign"));
        MatchViewContext.Of(_host.Engine).Runner = live.ViewRunner;
        live.Step();
        using (_host.Engine.MakeCurrent())
        {
            new GameObject("GameUI").AddComponent<FastForwardReplayToCountdown>();
        }
        _host.Step(2);
        Assert.Empty(EngineObject.FindObjectsOfType<FastForwardReplayToCountdown>());
        // Nothing steps the live match during the two engine frames, so a tick still at 1 shows
        // that the component left without advancing it.
        Assert.Equal(1, live.Tick);
    }

    [Fact]
    public void ASaveThatCannotBeWrittenShowsItsToastAndRaisesNothing()
    {
        // A plain file stands where a folder is needed, so creating a replay folder below it
        // fails.
        var blocked = Path.Combine(_data, "file");
        File.WriteAllText(blocked, "");
        var reporter = Reporter(dataFolder: blocked);
        using var match = new HeadlessMatch(ReplayFixture.Script("resign"), new HeadlessOptions { RecordsReplay = true });

        PlayToTheEnd(match, reporter, 1500);

        // The task completes normally although the write failed: the failure reaches the player as
        // a toast, not as an exception, and no finish event is tracked.
        Assert.True(reporter.LastSave is { IsCompletedSuccessfully: true });
        Assert.Empty(_raised);
        Assert.Equal([ReplaySaveSystem.UnableToSaveReplay], Toasts());
        Assert.Equal(["replay_initiate_save_to_disk"], _analytics);
    }

    [Fact]
    public void LoadingAReplayFolderShowsWhyItCannot()
    {
        using var _ = _host.Engine.MakeCurrent();
        var good = ReplayFolders.SaveTo(Path.Combine(_data, "good"), ReplayFile.Write(ReplayFixture.ResignReplay)).Folder;
        // Only the first 40 bytes are kept, so the file exists but cannot be read as a whole
        // replay.
        var damaged = ReplayFolders.SaveTo(Path.Combine(_data, "damaged"), ReplayFile.Write(ReplayFixture.ResignReplay)[..40]).Folder;

        Assert.Equal(ReplayFixture.ResignReplay.Length, ReplaySaveSystem.LoadReplay(good, ReplayFixture.Catalog)?.Length);
        Assert.Null(ReplaySaveSystem.LoadReplay(damaged, ReplayFixture.Catalog));
        Assert.Null(ReplaySaveSystem.LoadReplay(Path.Combine(_data, "gone"), ReplayFixture.Catalog));
        // An intact file is refused too when the catalog lacks the content it was recorded with.
        Assert.Null(ReplaySaveSystem.LoadReplay(good, AssetCatalog.Empty));
        _host.Step();

        string[] expected = [ReplaySaveSystem.UnableToLoadReplay, ReplaySaveSystem.ReplayFileMissing, ReplaySaveSystem.UnableToLoadReplay];
        // Both sides are sorted because the order in which popups are found is not part of the
        // contract. The unable-to-load text is expected twice, for the damaged file and for the
        // empty catalog.
        Assert.Equal(expected.Order(StringComparer.Ordinal), Toasts().Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Starts the shared record and updates its runner with the engine's delta time once a frame.
    /// No tick passes until the host is stepped, and changes to the time scale carry through to the
    /// playback.
    /// </summary>
    private ReplayPlayback StartPlayback()
    {
        using var _ = _host.Engine.MakeCurrent();
        var record = ReplayFixture.ResignReplay;
        var runner = ReplayPlayback.Start(record, new AssetServices(ReplayFixture.Catalog));
        MatchViewContext.Of(_host.Engine).Runner = runner;
        _host.Engine.Hooks.Runner += () => runner.Update(Time.deltaTime);
        return ReplayPlayback.For(runner, record);
    }

    [Fact]
    public void SpeedsPauseAndPlayActOnTheEnginesTimeScale()
    {
        var playback = StartPlayback();
        Assert.Equal((ReplayPlayback.RunnerId, 2), (playback.Runner.Id, playback.Runner.Session.Config.PlayerCount));
        Assert.Empty(playback.Runner.Game.LocalPlayers);

        _host.Step(60);
        var played = playback.Tick;
        playback.FastForward();
        _host.Step(60);
        var fast = playback.Tick - played;
        playback.Pause();
        _host.Step(60);
        var paused = playback.Tick - played - fast;
        playback.Resume();
        _host.Step(60);

        // Normal speed is about one tick a frame. Fast forward gives about 150 ticks in 60 frames,
        // which is 2.5 times as many; the margins allow for a fraction of a tick carried between
        // frames.
        Assert.InRange(played, 59, 60);
        Assert.InRange(fast, 149, 151);
        Assert.Equal(0, paused);
        // The paused stretch can be left out of the subtraction because it was just shown to be 0.
        Assert.InRange(playback.Tick - played - fast, 59, 61);
        Assert.Equal((PlaybackState.Play, 1f), (playback.State, _host.Engine.Time.timeScale));
        playback.SetSpeed(4);
        Assert.Equal((PlaybackState.FastForward, 4f), (playback.State, playback.Speed));
        Assert.Throws<ArgumentOutOfRangeException>(() => playback.SetSpeed(-1));
    }

    [Fact]
    public void ARewindRestartsFromTheRecordAndStepsAtOnceToTheTickAsked()
    {
        var playback = StartPlayback();
        playback.FastForward();
        _host.Step(200);
        // Makes sure that the jump to 300 really goes backwards.
        Assert.True(playback.Tick > 450);

        playback.RewindTo(300);
        // No host step lies between the call and this check, so RewindTo must do its simulating
        // before it returns.
        Assert.Equal(300, playback.Tick);
        Assert.Equal(ReplayFixture.ChecksumAt(playback.Record, 300), playback.Runner.Game.Frames.Verified.CalculateChecksum());

        // Forward too, and past the end it stops at the last tick, paused or not.
        playback.Pause();
        playback.RewindTo(1200);
        Assert.Equal(ReplayFixture.ChecksumAt(playback.Record, 1200), playback.Runner.Game.Frames.Verified.CalculateChecksum());
        playback.RewindTo(int.MaxValue);
        Assert.Equal((playback.LastTick, true), (playback.Tick, playback.IsFinished));

        playback.Restart();
        // Restart also clears the pause set earlier, so the playback runs on from tick 0 without a
        // call to Resume.
        Assert.Equal((0, PlaybackState.Play), (playback.Tick, playback.State));
        _host.Step(30);
        Assert.InRange(playback.Tick, 29, 31);
    }

    [Fact]
    public void ReplayDataStartsTheRecordAloneAndRewindsItAgain()
    {
        using var _ = _host.Engine.MakeCurrent();
        var data = DataAsset.CreateInstance<ReplayData>();
        data.assetServices = new AssetServices(ReplayFixture.Catalog);
        data.hasStartedALocalGame = DataAsset.CreateInstance<Framework.DataAssets.Variables.BoolVariable>("local");
        // Set to true beforehand so that the reset made by starting a replay can be seen.
        data.hasStartedALocalGame.Value = true;
        data.onReplayLoadingStarted = DataAsset.CreateInstance<VoidEventChannel>("loading");
        data.onLeavePartyRequested = DataAsset.CreateInstance<VoidEventChannel>("party");
        data.onRequestDisconnectFromGame = DataAsset.CreateInstance<VoidEventChannel>("room");
        data.onReplayLoadingStarted.Register(() => _raised.Add("loading"));
        data.onLeavePartyRequested.Register(() => _raised.Add("party"));
        data.onRequestDisconnectFromGame.Register(() => _raised.Add("room"));
        using var live = new HeadlessMatch(ReplayFixture.Script("resign"));
        // A running live match is not enough: until a replay has been started there is nothing to
        // rewind, and Rewind returns null.
        Assert.False(data.CanRewindCurrentReplay());
        Assert.Null(data.Rewind());

        var first = data.StartReplayWithLoadingScreen(ReplayFixture.ResignReplay);
        // Moves the first run ahead, so that a verified tick of 0 on the second shows a fresh
        // start.
        first.Session.Advance(50);
        var again = data.Rewind()!;

        Assert.Equal(["loading", "party", "room", "loading", "party", "room"], _raised);
        Assert.False(data.hasStartedALocalGame.Value);
        Assert.Same(ReplayFixture.ResignReplay, data.currentReplayFile);
        // Starting a replay shuts down whatever was running, so both the live match and the first
        // playback are gone.
        Assert.Equal([again], MatchRunner.All);
        Assert.Equal((ReplayPlayback.RunnerId, SessionTimeSource.EngineTime, 0), (again.Id, again.TimeSource, again.Session.VerifiedTick));
        // The altered copy is rejected before the current playback is touched, which the next
        // check confirms. The shared fixture record keeps its own length.
        Assert.Throws<ReplayFormatException>(() => data.StartReplay(ReplayFixture.ResignReplay with { Length = 3 }));
        Assert.True(again.IsRunning);
    }

    [Fact]
    public void RewindingALiveMatchReplaysItFromItsFirstTickBehindTheMarker()
    {
        using var _ = _host.Engine.MakeCurrent();
        var script = ReplayFixture.Script("resign");
        using var live = new HeadlessMatch(script, new HeadlessOptions { RecordsReplay = true });
        while (live.Tick < 500)
        {
            live.Step();
        }

        ReplayRecord? started = null;
        // The live match's recording is handed to the callback, which starts it. Its length is 500
        // because the match was stepped exactly that far.
        var replay = ReplayPlayback.Rewind(live.ViewRunner, keptReplay: null, record =>
        {
            started = record;
            return ReplayPlayback.Start(record, new AssetServices(ReplayFixture.Catalog));
        })!;

        Assert.False(live.ViewRunner.IsRunning);
        Assert.Equal((ReplayPlayback.RunnerId, 0, 500), (replay.Id, replay.Session.VerifiedTick, started?.Length));
        Assert.True(RewindSkipLoadingScreen.AnyActive);
        // Fetched while the marker is active, so that the object can still be checked after its
        // component has gone.
        var marker = GameObject.Find(RewindSkipLoadingScreen.ObjectName)!;
        MatchViewContext.Of(_host.Engine).Runner = replay;
        _host.Engine.Hooks.Runner += () => replay.Update(Time.deltaTime);

        // The marker pushes the clock a second a frame, so the countdown passes in a few frames, not in five seconds.
        Assert.True(_host.StepUntil(() => !RewindSkipLoadingScreen.AnyActive, maxFrames: 40));
        unsafe
        {
            Assert.True(((Frame)replay.Game.Frames.Predicted).Global->HasGameStarted);
        }
        _host.Step();
        // Only the component is removed; the object it sat on stays.
        Assert.NotNull(marker);
        Assert.Null(marker.GetComponent<RewindSkipLoadingScreen>());
        // With no kept replay, rewinding a playback returns null and must not call the start
        // callback, which would throw.
        Assert.Null(ReplayPlayback.Rewind(replay, keptReplay: null, _ => throw new InvalidOperationException("nothing to start")));
    }
}
