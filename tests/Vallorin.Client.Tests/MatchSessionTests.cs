/*
 * Plays whole local matches in a headless client and checks what surrounds them: starting, loading
 * scenes, leaving, music, replays, guest identity and the result panel. SessionHost boots the
 * client to its menu, makes its engine current and starts matches through the same request channel
 * as the menu. Tests then step frames until a scene or flag appears, since loading and unloading
 * are spread over frames. Tests that need no menu or match use a bare HeadlessHost instead.
 * Disposing a SessionHost shuts down running matches before the engine goes.
 */
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Match;
using Vallorin.Match.Replay;
using Vallorin.Menu;
using Vallorin.Music;
using Vallorin.Online;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Client.Tests;

/// <summary>A headless client on the shipped content with its menu up; the engine is current for the test's length.</summary>
internal sealed class SessionHost : IDisposable
{
    /// <summary>
    /// Undoes MakeCurrent when disposed, so it must be released while the host still exists.
    /// </summary>
    private readonly IDisposable _current;

    /// <summary>
    /// Without a folder, a temporary one is made for this session and deleted with it; a folder
    /// passed in stays the caller's. A load latency above zero keeps scene loads pending for some
    /// frames, which lets a test act in the middle of them.
    /// </summary>
    public SessionHost(string? dataFolder = null, int loadLatencyFrames = 0)
    {
        Data = dataFolder ?? Directory.CreateTempSubdirectory("vallorin-session-").FullName;
        OwnsData = dataFolder is null;
        Host = new HeadlessHost(1280, 720, new EngineOptions { ContentRoot = ContentPaths.Find(), DataFolder = Data, LoadLatencyFrames = loadLatencyFrames });
        Host.Engine.Audio.LoadBankFromContent("Master");
        ClientBoot.Register(Host.Engine);
        ClientBoot.OpenFirstScene(Host.Engine);
        // Both scenes are awaited because the tests look up objects that boot brings in, such as
        // the game starters, and expect the menu to be up.
        Assert.True(Host.StepUntil(() => SceneManager.GetSceneByName(ManagersScene.Name) is { IsLoaded: true } && SceneManager.GetSceneByName(MainMenuScene.Name) is { IsLoaded: true }));
        Host.Step();
        _current = Host.Engine.MakeCurrent();
    }

    public HeadlessHost Host { get; }
    public string Data { get; }
    private bool OwnsData { get; }
    /// <summary>
    /// Looked up on each use and not stored, so it follows whatever MatchAssets holds as current.
    /// </summary>
    public MatchAssets Assets => MatchAssets.Current;

    /// <summary>Raises a local match request as the menu's Play does, and waits until its map and interface are up.</summary>
    public MatchRunner StartLocalMatch(GameStarter.GameStartParameters? request = null)
    {
        Assets.onLocalGameStartRequested.Raise(request ?? MatchSession.LocalMatchRequest(Host.Engine));
        // The interface is loaded from within the map scene, so once it is up the map is there too
        // and one condition covers both.
        Assert.True(Host.StepUntil(() => SceneManager.GetSceneByName(GameUIScene.Name) is { IsLoaded: true }, 600));
        return MatchRunner.Default!;
    }

    public void Dispose()
    {
        // Order matters: matches are shut down while their engine is still current, then the
        // engine is released and the host disposed, and only then is the folder it worked in
        // deleted.
        MatchRunner.ShutdownAll(immediate: true);
        _current.Dispose();
        Host.Dispose();
        if (OwnsData) Directory.Delete(Data, recursive: true);
    }
}

[Collection(MatchCollection.Name)]
public sealed class MatchSessionTests
{
    /// <summary>
    /// The defaults describe a match with nothing left to wait for: everybody joined and ready,
    /// nothing loading. Each case therefore names only the waits it is about.
    /// </summary>
    private static GameLoadingData Flags(bool inGame, bool loadingMatch = false, bool genericScene = false, bool joined = true, bool ready = true, bool content = false)
    {
        var data = DataAsset.CreateInstance<GameLoadingData>();
        data.IsInGame.Value = inGame;
        data.IsLoadingMatch.Value = loadingMatch;
        data.IsLoadingGenericGameScene.Value = genericScene;
        data.HaveAllUsersJoinedMatch.Value = joined;
        data.HaveAllUsersLoadedMatch.Value = ready;
        data.IsLoadingContent.Value = content;
        return data;
    }

    [Fact]
    public void The_loading_panel_shows_in_a_match_only_and_says_the_first_wait_that_applies()
    {
        using var host = new HeadlessHost();
        using var current = host.Engine.MakeCurrent();
        // Pending waits count for nothing outside a match; the next line shows the reverse, a
        // match with no wait left.
        Assert.False(Flags(inGame: false, loadingMatch: true, joined: false).ShouldShowMatchLoadingPanel());
        Assert.False(Flags(inGame: true).ShouldShowMatchLoadingPanel());
        // Most cases set several waits at once to fix their order: loading the match or its scene
        // comes before joining, joining before content, and content before the others' loading.
        // The third, for example, lacks players and still loads content, yet speaks of joining.
        var cases = new (GameLoadingData Data, string Text)[]
        {
            (Flags(true, loadingMatch: true, joined: false, content: true), "Loading Match"),
            (Flags(true, genericScene: true, ready: false), "Loading Match"),
            (Flags(true, joined: false, content: true), "Waiting For Others to Join Match"),
            (Flags(true, content: true, ready: false), "Preloading Assets"),
            (Flags(true, ready: false), "Waiting For Others to Load Match"),
        };
        foreach (var (data, text) in cases)
        {
            Assert.True(data.ShouldShowMatchLoadingPanel());
            Assert.Equal(text, data.LoadingText());
        }

        // Flags leaves joined and loaded true, so finding them false afterwards shows that Reset
        // cleared them. Being in a game and loading the match must survive it.
        var reset = Flags(true, loadingMatch: true);
        reset.IsGameStarted.Value = reset.IsSideBeenSet.Value = true;
        reset.leftTeamPlayerNames.Add("Ann");
        reset.Reset();
        Assert.True(reset.IsInGame.Value && reset.IsLoadingMatch.Value);
        Assert.False(reset.IsGameStarted.Value || reset.IsSideBeenSet.Value || reset.HaveAllUsersJoinedMatch.Value || reset.HaveAllUsersLoadedMatch.Value);
        Assert.Empty(reset.leftTeamPlayerNames.Items);
    }

    [Fact]
    public void A_built_configuration_copies_the_template_shares_nothing_and_clears_the_local_fields()
    {
        using var host = new HeadlessHost();
        using var current = host.Engine.MakeCurrent();
        var data = DataAsset.CreateInstance<RuntimeConfigData>();
        // The first two values must reach the built configuration. The last two, the loadout
        // switch and the difficulty, belong to a single local start and must come out at their
        // defaults.
        data.RuntimeConfig.SkipStartOfGameCountdown = true;
        data.RuntimeConfig.SimulationConfig = new AssetRefSimulationConfig(new AssetGuid(5));
        data.RuntimeConfig.DisableUserCustomLoadout = true;
        data.RuntimeConfig.Difficulty = Difficulty.Insane;
        var sides = new PlayerSides { LeftSide = ["a"] };

        var first = data.BuildConfig(default, sides, 7, "1.2.3", true, new AssetRefBattleMap(new AssetGuid(9)), default, "room");
        var second = data.BuildConfig(default, sides, 8, "1.2.3", false, default, default, "other");

        Assert.True(first.SkipStartOfGameCountdown);
        Assert.Equal(5, first.SimulationConfig.Id.Value);
        Assert.Equal((7, "1.2.3", true, 9L, "room"), (first.Seed, first.ClientVersion, first.IsRanked, first.Map.Id.Value, first.RoomName));
        Assert.False(first.DisableUserCustomLoadout);
        Assert.Equal(Difficulty.Normal, first.Difficulty);
        // Each configuration owns its side lists: a name changed in the first must reach neither
        // the second nor the sides passed in.
        Assert.NotSame(first.PlayerSides, second.PlayerSides);
        Assert.NotSame(sides.LeftSide, first.PlayerSides.LeftSide);
        first.PlayerSides.LeftSide[0] = "changed";
        Assert.Equal(["a"], second.PlayerSides.LeftSide);
        // The switch was cleared in the copy only; clearing it in the template would alter a
        // shared asset.
        Assert.True(data.RuntimeConfig.DisableUserCustomLoadout);
    }

    [Fact]
    public void Local_starts_take_the_request_into_the_configuration_and_each_gets_its_own_room()
    {
        using var session = new SessionHost();
        var assets = session.Assets;
        var battle = assets.defaultGameConfigData.Content!.Assets.OfType<GameTypeSpec>().Single(g => g.IsBattleSimulator);
        var starter = EngineObject.FindObjectsOfType<LocalGameStarter>().Single();
        // A battle simulator has no player of its own, so its left side stays empty; an ordinary
        // local request puts the logged-in player's id there.
        Assert.Empty(starter.BuildPlayerSides(new GameStarter.GameStartParameters { gameTypeSpecRef = new AssetRefGameTypeSpec(battle.Guid) }).LeftSide);
        Assert.Equal([assets.loggedInPlayerBackendInfo.id.Value!], starter.BuildPlayerSides(MatchSession.LocalMatchRequest(session.Host.Engine)).LeftSide);

        var configs = new List<RuntimeConfig>();
        // Collects the configuration each start hands over, so that both can be compared once the
        // matches have run.
        assets.onStartMatchWithRuntimeConfig.Register(configs.Add);
        var request = MatchSession.LocalMatchRequest(session.Host.Engine);
        request.difficulty = Difficulty.Hard;
        request.disableUserCustomLoadout = true;
        session.StartLocalMatch(request);
        Assert.Same(request, assets.currentGameStartParameters.gameStartParameters);
        Assert.True(assets.hasStartedALocalGame.Value);
        MatchRunner.ShutdownAll(immediate: true);
        // The second match starts only after the menu is back, so no part of the first is still
        // unloading when it begins.
        Assert.True(session.Host.StepUntil(() => SceneManager.ActiveScene.Name == MainMenuScene.Name, 600));
        // Uses a fresh request. The checks below then show that the hard difficulty and the
        // loadout switch of the first start did not carry over to it.
        session.StartLocalMatch();

        Assert.Equal(2, configs.Count);
        Assert.Equal(Difficulty.Hard, configs[0].Difficulty);
        Assert.True(configs[0].DisableUserCustomLoadout);
        Assert.Equal(Difficulty.Normal, configs[1].Difficulty);
        Assert.NotEqual(configs[0].RoomName, configs[1].RoomName);
        // Both ends are included, so a seed may be any of a hundred values.
        Assert.All(configs, c => Assert.InRange(c.Seed, 0, 99));
        // Map 0 asks for the selected map.
        Assert.All(configs, c => Assert.Equal(assets.selectedMapData.GetSelectedMap(), c.Map.Id.Value));
    }

    [Fact]
    public void Asking_for_the_current_collection_keeps_its_track()
    {
        using var session = new SessionHost();
        var a = session.Assets.matchMusic;
        var b = session.Assets.countdownMusic;
        // The emitter stands for one started track: the same object after a second Play means the
        // music ran on, and a new object means it started over.
        MusicPlayer.Play(a);
        var first = MusicPlayer.Instance.Emitter;
        MusicPlayer.Play(a);
        Assert.Same(first, MusicPlayer.Instance.Emitter);

        // With another collection in between, the first is no longer current, so asking for it
        // again has to start a new track.
        MusicPlayer.Play(b);
        MusicPlayer.Play(a);
        Assert.NotSame(first, MusicPlayer.Instance.Emitter);
        Assert.Single(EngineObject.FindObjectsOfType<MusicPlayer>());
        MusicPlayer.Stop();
        // Stopping clears the collection as well as the emitter, so a later Play of the same
        // collection is not mistaken for one already running.
        Assert.Null(MusicPlayer.Instance.CurrentCollection);
        Assert.Null(MusicPlayer.Instance.Emitter);
        session.Host.Step(2);
        // The menu's track comes from booting. Four Play calls add only three starts, as the
        // repeated request for the match music starts nothing.
        Assert.Equal(["music/menu", "music/match", "music/countdown", "music/match"], session.Host.Audio.Starts.Select(s => s.Path).Where(p => p.StartsWith("music/", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_destroyed_match_unloads_the_interface_before_its_map_and_then_brings_the_menu_back()
    {
        using var session = new SessionHost();
        session.StartLocalMatch();
        var order = new List<string>();
        SceneManager.SceneUnloaded += s => order.Add(s.Name);
        var done = new List<string>();
        // Notes the scenes unloaded so far along with the scene named in the callback. The single
        // entry expected below thus proves three things: the callback came once, it named the map,
        // and both scenes were already gone by then.
        using var _ = CallbackDispatcher.Subscribe<CallbackSceneUnloadDone>(this, e => done.Add(e.SceneName + " after " + string.Join(",", order)));

        MatchRunner.ShutdownAll(immediate: true);
        Assert.True(session.Host.StepUntil(() => SceneManager.ActiveScene.Name == MainMenuScene.Name, 600));
        Assert.Equal([GameUIScene.Name, "Valley"], order);
        Assert.Equal(["Valley after GameUI,Valley"], done);
    }

    [Fact]
    public void A_map_scene_already_loaded_is_taken_over_and_left_alone()
    {
        using var session = new SessionHost();
        // Loaded by hand before the match starts, so the match finds its map in place and does not
        // own it.
        SceneManager.LoadSceneAsync("Valley");
        session.Host.Step(3);
        session.StartLocalMatch();
        // The taken-over scene holds the interface's loader, so the interface came with it; the menu stays.
        Assert.NotNull(SceneManager.GetSceneByName(MainMenuScene.Name));

        MatchRunner.ShutdownAll(immediate: true);
        // Thirty frames give a mistaken unload time to finish before the map is looked for.
        session.Host.Step(30);
        Assert.NotNull(SceneManager.GetSceneByName("Valley"));
    }

    [Fact]
    public void A_match_started_while_the_last_one_unloads_still_gets_its_map_and_interface()
    {
        using var session = new SessionHost();
        session.StartLocalMatch();
        // A rewind's marker: no menu between the two matches.
        RewindSkipLoadingScreen.Create();
        MatchRunner.ShutdownAll(immediate: true);
        // One frame only, so that the unloading has begun but not ended. The next check guards
        // this premise: without an unload still running, the test would prove nothing about the
        // overlap.
        session.Host.Step();
        Assert.True(SimCallback_CustomLoadMap.UnloadsRunning(session.Host.Engine) > 0);

        LocalGameStarter.StartLocal(session.Assets.defaultGameConfigData);
        Assert.True(session.Host.StepUntil(() => SceneManager.GetSceneByName(GameUIScene.Name) is { IsLoaded: true } && SceneManager.GetSceneByName("Valley") is { IsLoaded: true }, 600));
        // With no unload left running, nothing from the old match can still take away the scenes
        // of the new one, although both use the same names.
        Assert.Equal(0, SimCallback_CustomLoadMap.UnloadsRunning(session.Host.Engine));
        Assert.Null(SceneManager.GetSceneByName(MainMenuScene.Name));
    }

    /// <summary>
    /// With a load latency of three frames, the different step counts let the shutdown fall at
    /// different stages of loading.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public void A_match_destroyed_while_its_scenes_load_leaves_none_of_them_behind(int framesBeforeShutdown)
    {
        using var session = new SessionHost(loadLatencyFrames: 3);
        // Raised directly, because StartLocalMatch would wait until the interface is up and so
        // miss the moment to interrupt.
        session.Assets.onLocalGameStartRequested.Raise(MatchSession.LocalMatchRequest(session.Host.Engine));
        session.Host.Step(framesBeforeShutdown);
        MatchRunner.ShutdownAll(immediate: true);

        // The menu being active is not enough, since that may hold before the match has replaced
        // it; the running unloads must have ended too.
        Assert.True(session.Host.StepUntil(() => SceneManager.ActiveScene.Name == MainMenuScene.Name && SimCallback_CustomLoadMap.UnloadsRunning(session.Host.Engine) == 0, 600));
        // A load that finishes late would put its scene back after the shutdown, so some more
        // frames pass before the scenes are checked.
        session.Host.Step(30);
        Assert.Null(SceneManager.GetSceneByName("Valley"));
        Assert.Null(SceneManager.GetSceneByName(GameUIScene.Name));
    }

    [Fact]
    public void Leaving_a_paused_match_shuts_it_down_after_the_delay_of_real_time()
    {
        using var session = new SessionHost();
        var runner = session.StartLocalMatch();
        // Game time stands still from here, so a delay counted in it would never end and the
        // runner would never stop.
        Time.timeScale = 0;
        session.Assets.onLeaveGameRequested.Raise();
        // The flag drops within the raise itself, while the runner goes on until the delay has
        // passed.
        Assert.False(session.Assets.gameLoadingData.IsInGame.Value);
        Assert.True(runner.IsRunning);
        Assert.True(session.Host.StepUntil(() => !runner.IsRunning, 120));
        Time.timeScale = 1;
    }

    [Fact]
    public void The_replay_starter_refuses_a_missing_record_and_one_of_another_version()
    {
        using var session = new SessionHost();
        var playback = new RecordingPlayback();
        // Stands in for the real playback, so a record that gets past the checks is only noted and
        // no replay match starts.
        ReplayPlaybackSeam.Install(session.Host.Engine, playback);
        var starter = EngineObject.FindObjectsOfType<ReplayStarter>().Single();
        // Only the client version is filled in, inside the serialised configuration, so the
        // starter has to read that back to compare it with the running version.
        ReplayRecord Record(string version) => new() { RuntimeConfig = RuntimeConfig.ToByteArray(new RuntimeConfig { ClientVersion = version }) };

        starter.StartReplay(null);
        starter.StartReplay(Record(Application.version + "-other"));
        starter.StartReplay(Record(Application.version));

        // Compares the distinct texts, so a notice found on more than one popup object counts
        // once. The matching record adds no text and is the one that playback receives.
        Assert.Equal(["Invalid replay file.", $"Incorrect client version. Replay was played on {Application.version}-other."],
            EngineObject.FindObjectsOfType<NotificationPopup>().Select(p => p.text!.text).Distinct());
        Assert.Single(playback.Started);
    }

    [Fact]
    public void The_guest_identity_is_kept_per_profile_and_a_damaged_one_is_replaced()
    {
        var data = Directory.CreateTempSubdirectory("vallorin-guest-").FullName;
        try
        {
            string first;
            // The first host is closed before the second opens the same folder, so the id can only
            // have come back from what was stored there.
            using (var host = new HeadlessHost(options: new EngineOptions { DataFolder = data }))
                first = GuestIdentity.IdOf(host.Engine);
            using (var again = new HeadlessHost(options: new EngineOptions { DataFolder = data }))
            {
                Assert.Equal(first, GuestIdentity.IdOf(again.Engine));
                // The value begins like a guest id but goes on with characters of a path. It must
                // be replaced by a new id and not used as it stands.
                again.Engine.Preferences.SetString(GuestIdentity.PreferenceKey, "guest-../../x");
                Assert.NotEqual("guest-../../x", GuestIdentity.IdOf(again.Engine));

                using var current = again.Engine.MakeCurrent();
                var info = DataAsset.CreateInstance<LoggedInPlayerBackendInfo>();
                // An id that is already filled in wins: the guest id is not written over a
                // signed-in player's own.
                info.id.Value = "backend-7";
                GuestIdentity.WriteInto(again.Engine, info);
                Assert.Equal("backend-7", info.id.Value);
            }
        }
        finally
        {
            // Runs even when a check fails, and after both hosts are disposed, so neither is still
            // using the folder.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_pausing_panel_stops_a_local_match_only()
    {
        using var session = new SessionHost();
        var panel = new GameObject("Panel");
        // Starting a match unloads the menu scene, and the panel has to outlive that to be opened
        // again during the match.
        EngineObject.DontDestroyOnLoad(panel);
        panel.SetActive(false);
        panel.AddComponent<PauseForLocalGamesWhenEnabled>();
        panel.SetActive(true);
        // No match is running, so opening the panel leaves time at full speed.
        Assert.Equal(1, Time.timeScale);
        panel.SetActive(false);

        session.StartLocalMatch();
        panel.SetActive(true);
        Assert.Equal(0, Time.timeScale);
        panel.SetActive(false);
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void The_loading_record_names_both_sides_and_holds_the_players_cards()
    {
        using var session = new SessionHost();
        session.StartLocalMatch();
        var data = session.Assets.gameLoadingData;
        // The interface being up does not mean the names have arrived, so they are awaited
        // separately before being compared.
        Assert.True(session.Host.StepUntil(() => data.leftTeamPlayerNames.Items.Count > 0 && data.rightTeamPlayerNames.Items.Count > 0, 600));
        Assert.Equal([GuestIdentity.DisplayName], data.leftTeamPlayerNames.Items);
        Assert.Single(data.rightTeamPlayerNames.Items);
        Assert.Equal(session.Assets.loadoutValidator.defaultLoadout, data.leftTeamLoadout);
    }

    [Fact]
    public void A_game_mode_becomes_a_local_request_of_its_game_type()
    {
        using var session = new SessionHost();
        var starter = EngineObject.FindObjectsOfType<LocalGameStarter>().Single();
        var requests = new List<GameStarter.GameStartParameters>();
        // Listens beside the game's own starter, which still handles the request; that is why a
        // runner exists at the end, without a frame being stepped.
        session.Assets.onLocalGameStartRequested.Register(requests.Add);
        var mode = DataAsset.CreateInstance<GameMode>();
        mode.GameTypeSpecRef = new AssetRefGameTypeSpec(new AssetGuid(42));

        starter.OnGameModeEventChannel(mode);

        Assert.Equal(42, Assert.Single(requests).gameTypeSpecRef.Id.Value);
        Assert.Equal(0, requests[0].mapGuid);
        Assert.NotNull(MatchRunner.Default);
    }

    [Fact]
    public void Countdown_numbers_out_of_range_play_nothing()
    {
        using var session = new SessionHost();
        var view = new GameObject("Countdown").AddComponent<GameStartCountdownView>();
        view.audioEventChannel = session.Assets.gameAudio;
        view.countdownNumbers.AddRange(session.Assets.countdownNumbers);
        // Tries both ends of the range from 1 to the highest number and the values just outside
        // them. Only the two ends may sound, each under the event name with its number appended.
        foreach (var seconds in new[] { 0, -1, MatchAssets.CountdownNumbers + 1, 1, MatchAssets.CountdownNumbers })
            view.PlayCountdownSound(seconds);
        session.Host.Step(2);
        Assert.Equal([MatchAssets.CountdownNumberEvent + 1, MatchAssets.CountdownNumberEvent + MatchAssets.CountdownNumbers],
            session.Host.Audio.Starts.Select(s => s.Path).Where(p => p.StartsWith(MatchAssets.CountdownNumberEvent, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_low_frame_rate_setting_takes_effect_at_once()
    {
        using var session = new SessionHost();
        var low = DataAsset.CreateInstance<Framework.DataAssets.Variables.BoolVariable>();
        var setter = new GameObject("Fps").AddComponent<TargetFPSSetter>();
        setter.hasLowFPSTargetFrameRate = low;
        session.Host.Step();
        Assert.Equal(60, Application.targetFrameRate);
        // No frame is stepped between the change and the check, so the setter must react to the
        // variable's change and not poll it on each frame.
        low.Value = true;
        Assert.Equal(30, Application.targetFrameRate);
    }

    /// <summary>
    /// A spectator has no side to win or lose with, so the text names the winning side; a player is
    /// told of victory or defeat by comparing the two sides.
    /// </summary>
    [Theory]
    [InlineData(Side.Spectator, Side.Right, "Right side has won!")]
    [InlineData(Side.Spectator, Side.Left, "Left side has won!")]
    [InlineData(Side.Left, Side.Left, GameOverView.YouWonText)]
    [InlineData(Side.Left, Side.Right, GameOverView.DefeatText)]
    public void The_result_panel_speaks_to_players_and_spectators(Side local, Side winner, string text)
    {
        using var session = new SessionHost();
        var go = new GameObject("Result");
        var view = go.AddComponent<GameOverView>();
        view.panel = new GameObject("Panel");
        view.winText = UiBuilder.CreateText("Text", go.transform, "");
        view.winEffect = new GameObject("Win");
        view.loseEffect = new GameObject("Lose");
        view.gameOverSequenceData = DataAsset.CreateInstance<GameOverSequenceData>();
        view.gameOverSequenceData.timeToWaitBeforeGameResultMenu = 1;
        PlayersTeamData.Instance.Side = local;
        session.Host.Step();
        Time.timeScale = 0;

        view.StartCoroutine(view.ShowGameResultPanel(winner));
        // Half a second is short of the one-second wait, so the panel must still be hidden; the
        // next 0.6 brings the total to 1.1 and past it.
        session.Host.StepSeconds(0.5);
        Assert.False(view.panel.activeSelf);
        // Real time: a paused match still shows its result.
        session.Host.StepSeconds(0.6);
        Time.timeScale = 1;

        Assert.True(view.panel.activeSelf);
        Assert.Equal(text, view.winText.text);
        // Each effect needs a local player: the winning side gets one, the losing side the other,
        // and a spectator neither.
        Assert.Equal(local != Side.Spectator && local == winner, view.winEffect.activeSelf);
        Assert.Equal(local != Side.Spectator && local != winner, view.loseEffect.activeSelf);
    }

    /// <summary>
    /// Keeps the records it is asked to play and ignores every other call, as the replay test looks
    /// only at which records get through.
    /// </summary>
    private sealed class RecordingPlayback : IReplayPlayback
    {
        public List<ReplayRecord> Started { get; } = [];

        public void StartReplayWithLoadingScreen(ReplayRecord record) => Started.Add(record);

        public void SetPlaybackState(ReplayPlaybackState state) { }

        public void Rewind() { }

        public bool ShouldShowPlaybackControls() => false;
    }
}
