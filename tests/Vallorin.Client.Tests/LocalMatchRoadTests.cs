/*
 * Plays a whole local match on the headless engine, from the menu's Play button to the defeat and
 * back, and replays a recorded one to compare it with the live run. The first test works through
 * the interface alone: it clicks buttons by name, steps frames until a scene, flag or text
 * appears, and checks the state left behind. The second resigns through the input sender, takes
 * the recording and runs it in a second runner. Match runners are shared by the whole process, so
 * the classes join one collection that does not run in parallel.
 */
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Audio;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Match;
using Vallorin.Presentation;
using Vallorin.Simulation;
using static Vallorin.Client.Tests.Hud.HudObjects;

namespace Vallorin.Client.Tests;

/// <summary>Runners and callbacks are process-wide: tests that start matches run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MatchCollection
{
    /// <summary>
    /// A constant because attribute arguments must be constants; the definition and the test
    /// classes have to give the same name to be joined.
    /// </summary>
    public const string Name = "matches";
}

/// <summary>
/// The local match as a player meets it, on the headless backend with the shipped content: the menu's Play, the
/// loading, the map and the match interface, the countdown, the start, a resign, the defeat and the way back.
/// </summary>
[Collection(MatchCollection.Name)]
public sealed class LocalMatchRoadTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test instance, so nothing saved by one run is read by another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("vallorin-road-").FullName;
    private readonly HeadlessHost _host;

    public LocalMatchRoadTests()
    {
        _host = new HeadlessHost(1280, 720, new EngineOptions { ContentRoot = ContentPaths.Find(), DataFolder = _data });
        _host.Engine.Audio.LoadBankFromContent("Master");
        ClientBoot.Register(_host.Engine);
        ClientBoot.OpenFirstScene(_host.Engine);
        // The tests start from the menu, so the constructor returns only once the Play button is
        // there and the managers scene is loaded.
        Assert.True(_host.StepUntil(() => Find<Button>(MainMenuScene.PlayButton) is not null && Scene(ManagersScene.Name) is { IsLoaded: true }));
        _host.Step();
    }

    public void Dispose()
    {
        // Runners outlive a test unless they are shut down, so they go first, then the host, and
        // the data folder last, when the engine that was given it is gone.
        MatchRunner.ShutdownAll(immediate: true);
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private static Scene? Scene(string name) => SceneManager.GetSceneByName(name);

    private void Click(string name)
    {
        // Waits up to 600 frames for the button, then clicks the middle of its rectangle, so the
        // press takes the same pointer route as a player's.
        Assert.True(_host.StepUntil(() => Find<Button>(name) is not null, 600), $"no active button '{name}'");
        _host.Click(Find<Button>(name)!.rectTransform!.WorldRect.center);
    }

    private static GameLoadingData Loading => MatchAssets.Current.gameLoadingData;

    /// <summary>
    /// Keeps the order in which the sounds started and drops those whose path lies outside music/.
    /// </summary>
    private string[] MusicStarted() =>
        [.. _host.Audio.Starts.Select(s => s.Path).Where(p => p.StartsWith("music/", StringComparison.Ordinal))];

    [Fact]
    public void Play_resign_defeat_and_back_to_the_menu()
    {
        using var current = _host.Engine.MakeCurrent();
        // Read before Play, to be compared later with the player named in the match's
        // configuration.
        var guest = MatchAssets.Current.loggedInPlayerBackendInfo.id.Value;
        Assert.StartsWith("guest-", guest, StringComparison.Ordinal);

        Click(MainMenuScene.PlayButton);
        Assert.True(_host.StepUntil(() => Scene("Valley") is { IsLoaded: true } && Scene(GameUIScene.Name) is { IsLoaded: true }, 600));
        Assert.Null(Scene(MainMenuScene.Name));
        Assert.Equal("Valley", SceneManager.ActiveScene.Name);
        var runner = Assert.IsType<MatchRunner>(MatchRunner.Default);
        Assert.Equal("LOCAL", runner.Id);
        // Decoded from the match's own recording, so this checks what the simulation was given:
        // the guest alone on the left, nobody on the right.
        var config = RuntimeConfig.FromByteArray(runner.Game.GetRecordedReplay().RuntimeConfig);
        Assert.Equal([guest!], config.PlayerSides.LeftSide);
        Assert.Empty(config.PlayerSides.RightSide);
        Assert.InRange(config.Seed, 0, 99);

        // Joined, ready, counted down and started; the local player plays the left side.
        Assert.True(_host.StepUntil(() => Find<Image>("PreStartPanel") is not null || Loading.IsGameStarted.Value, 600));
        // The outcome is kept in a variable so that a failure can report the loading flags, the
        // tick and the last 40 log lines.
        var started = _host.StepUntil(() => Loading.IsGameStarted.Value, 1200);
        Assert.True(started, string.Join("\n", _host.Engine.Log.Entries.TakeLast(40).Select(e => e.Text)) + $" side {Loading.IsSideBeenSet.Value} joined {Loading.HaveAllUsersJoinedMatch.Value} ready {Loading.HaveAllUsersLoadedMatch.Value} tick {runner.Game.Frames.Verified.Number}");
        Assert.Equal(Side.Left, PlayersTeamData.Instance.Side);
        Assert.False(Loading.ShouldShowMatchLoadingPanel());

        Click("Pause");
        Assert.Equal(0, Time.timeScale);
        Click("Resign");
        // Pausing stopped the time scale at 0; resigning must set it back to 1 before the wait for
        // the defeat.
        Assert.Equal(1, Time.timeScale);
        Assert.True(_host.StepUntil(() => Find<Text>("ResultText") is { text: GameOverView.DefeatText }, 900));

        Click("MainMenu");
        Assert.True(_host.StepUntil(() => Scene(MainMenuScene.Name) is { IsLoaded: true } && SceneManager.ActiveScene.Name == MainMenuScene.Name, 600));
        Assert.Null(Scene("Valley"));
        Assert.Null(Scene(GameUIScene.Name));
        Assert.Null(MatchRunner.Default);
        Assert.False(Loading.IsInGame.Value);

        _host.Step(2);
        var music = MusicStarted();
        // The whole list is compared, so a track started twice, left out or out of order fails.
        // The menu's music stands at both ends.
        Assert.Equal([MatchAssets.MenuMusicEvent, MatchAssets.CountdownMusicEvent, MatchAssets.MatchMusicEvent, MatchAssets.GameOverMusicEvent, MatchAssets.MenuMusicEvent],
            music);
        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Level == Engine.LogLevel.Error);
    }
}

/// <summary>What the local match records is enough to play it again, tick for tick.</summary>
[Collection(MatchCollection.Name)]
public sealed class LocalMatchRecordingTests
{
    [Fact]
    public void The_recording_of_a_resigned_local_match_replays_to_the_same_checksums_and_result()
    {
        using var session = new SessionHost();
        var runner = session.StartLocalMatch();
        var game = (DeterministicGame<Frame>)runner.Game;
        Side? winner = null;
        // Subscribed before the resign, since the winner is learned only from this event.
        using var over = game.Events.Subscribe<EventOnGameOver>(this, e => winner = e.GameOverState.WinningSide);
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        // A second of play after the start, so that the recording holds more than the resign.
        session.Host.Step(60);
        EngineObject.FindObjectsOfType<MatchInputSender>().Single().RequestResign();
        Assert.True(session.Host.StepUntil(() => winner is not null, 600));
        Assert.Equal(Side.Right, winner);
        var record = game.GetRecordedReplay();
        // Copied together with the recording, with no frame stepped between them, so both describe
        // the same stretch of the match.
        var live = game.Checksums.ToArray();
        Assert.NotEmpty(live);

        // The replay takes both configurations from the recording and its assets from the same
        // content as the live match. With a manual time source and no local player, it moves only
        // when Advance is called.
        var replay = MatchRunner.Start(new SimulationGameDefinition(), new SessionStartParameters
        {
            Mode = DeterministicGameMode.Replay,
            Replay = record,
            RuntimeConfig = record.RuntimeConfig,
            SessionConfig = record.DeterministicConfig,
            TimeSource = SessionTimeSource.Manual,
            Recording = RecordingFlags.Checksums,
            AssetServices = new AssetServices(session.Assets.defaultGameConfigData.Content!),
            LocalPlayerCount = 0,
        });
        var replayed = (DeterministicGame<Frame>)replay.Game;
        Side? replayWinner = null;
        using var replayOver = replayed.Events.Subscribe<EventOnGameOver>(this, e => replayWinner = e.GameOverState.WinningSide);
        // No resign is sent to this runner: the winner has to come out of the recorded input. The
        // subscription above must already stand, as the event is raised during this call.
        replay.Session.Advance(record.LastTick);

        Assert.Equal(record.LastTick, replayed.Frames.Verified.Number);
        // Live checksums later than the recording's last tick have no counterpart and are left
        // out. With a last tick of 200, one taken at 205 would be dropped; the rest must match in
        // order and number.
        Assert.Equal(live.Where(c => c.Tick <= record.LastTick), replayed.Checksums);
        Assert.Equal(winner, replayWinner);
        replay.Shutdown(immediate: true);
    }
}
