/*
 * Builds one engine's set of shared match objects and hands the same instances to whoever asks.
 * Current runs the private constructor on first use and keeps the result in the engine's context,
 * so a channel raised in one scene reaches listeners registered in another. The constructor
 * creates the assets in dependency order and links those that hold references to each other, such
 * as the replay data, the map selection and the sound cues. The properties have no setters, so the
 * links stay fixed while the contents of the assets change from match to match.
 */
using Vallorin.Armies;
using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Match.Replay;
using Vallorin.Music;
using Vallorin.Online;
using Vallorin.Personalization;
using Vallorin.Presentation;

namespace Vallorin.Match;

/// <summary>
/// The match session's shared data assets, made once per engine and wired into the services, menu, map and match
/// interface scenes by their builders. Channel assets carry the names scripts and tools raise them by.
/// </summary>
public sealed class MatchAssets
{
    public const string MenuMusicEvent = "music/menu";
    public const string CountdownMusicEvent = "music/countdown";
    public const string MatchMusicEvent = "music/match";
    public const string GameOverMusicEvent = "music/game-over";
    public const string WinEvent = "sfx/win";
    public const string LoseEvent = "sfx/lose";
    /// <summary>
    /// A prefix, not a whole event name: the constructor appends the number, so 3 gives
    /// "sfx/countdown-3".
    /// </summary>
    public const string CountdownNumberEvent = "sfx/countdown-";
    /// <summary>
    /// The number of spoken seconds for which the constructor makes a cue; raising it also needs a
    /// sound event for each added number.
    /// </summary>
    public const int CountdownNumbers = 3;

    /// <summary>
    /// The order of the statements matters, because assets are linked by reading properties set
    /// further up. A link made before its target exists would store null. The initialisers of
    /// countdownNumbers and eventTracker have already run when this body starts.
    /// </summary>
    private MatchAssets()
    {
        gameLoadingData = DataAsset.CreateInstance<GameLoadingData>("GameLoadingData");
        currentGameStartParameters = DataAsset.CreateInstance<CurrentGameStartParameters>("CurrentGameStartParameters");
        defaultGameConfigData = DataAsset.CreateInstance<RuntimeConfigData>("DefaultGameConfigData");
        onLocalGameStartRequested = DataAsset.CreateInstance<GameStartEventChannel>("onLocalGameStartRequested");
        onStartReplayRequested = DataAsset.CreateInstance<ReplayFileEventChannel>("onStartReplayRequested");
        onStartMatchWithRuntimeConfig = DataAsset.CreateInstance<RuntimeConfigEventChannel>("onStartMatchWithRuntimeConfig");
        hasStartedALocalGame = DataAsset.CreateInstance<BoolVariable>("hasStartedALocalGame");
        // Opts this flag out of the reset at session end, so the true that
        // LocalGameStarter.StartGame writes outlives the session.
        hasStartedALocalGame.shouldResetWhenSessionEnds = false;

        loggedInPlayerBackendInfo = DataAsset.CreateInstance<LoggedInPlayerBackendInfo>("LoggedInPlayerBackendInfo");
        connectionStatusData = DataAsset.CreateInstance<ConnectionStatusData>("ConnectionStatusData");
        personalizationData = DataAsset.CreateInstance<PersonalizationData>("PersonalizationData");
        loadoutValidator = DataAsset.CreateInstance<LoadoutValidator>("LoadoutValidator");
        activeArmiesData = DataAsset.CreateInstance<ActiveArmiesData>("ActiveArmiesData");
        activeArmiesData.armiesData = DataAsset.CreateInstance<ArmiesData>("ArmiesData");
        // Both army sets receive the same validator instance, so a change to it applies to the
        // standard armies as well.
        activeArmiesData.armiesData.loadoutValidator = loadoutValidator;
        activeArmiesData.standardArmiesData = DataAsset.CreateInstance<ArmiesData>("StandardArmiesData");
        activeArmiesData.standardArmiesData.loadoutValidator = loadoutValidator;
        mapCollection = DataAsset.CreateInstance<MapCollectionAsset>("MapCollection");
        selectedMapData = DataAsset.CreateInstance<SelectedMapData>("SelectedMapData");
        // The selection shares the collection exposed here, so maps added to it later are visible
        // to both. LocalGameStarter asks the selection for a map when a request's mapGuid is 0.
        selectedMapData.mapCollection = mapCollection;

        activeGameDestroyed = DataAsset.CreateInstance<VoidEventChannel>("activeGameDestroyed");
        onLeaveGameRequested = DataAsset.CreateInstance<VoidEventChannel>("onLeaveGameRequested");
        onLeavePartyRequested = DataAsset.CreateInstance<VoidEventChannel>("onLeavePartyRequested");
        onRequestDisconnectFromGame = DataAsset.CreateInstance<VoidEventChannel>("onRequestDisconnectFromGame");
        onResignRequested = DataAsset.CreateInstance<VoidEventChannel>("onResignRequested");
        onPauseRequested = DataAsset.CreateInstance<VoidEventChannel>("onPauseRequested");
        unpauseRequested = DataAsset.CreateInstance<VoidEventChannel>("unpauseRequested");
        onRewindRequested = DataAsset.CreateInstance<VoidEventChannel>("onRewindRequested");
        replayData = DataAsset.CreateInstance<ReplayData>("ReplayData");
        // The replay data gets the very instances the other components use, which is why the flag
        // and both channels are created above it.
        replayData.hasStartedALocalGame = hasStartedALocalGame;
        replayData.onLeavePartyRequested = onLeavePartyRequested;
        replayData.onRequestDisconnectFromGame = onRequestDisconnectFromGame;
        replayData.onReplayLoadingStarted = DataAsset.CreateInstance<VoidEventChannel>("onReplayLoadingStarted");
        // Ties the start of a replay's loading to the loading record. The registration is left in
        // place, as the channel and its listener belong to the same set. The channel has no
        // property here and is reached through replayData.
        replayData.onReplayLoadingStarted.Register(gameLoadingData.StartLoadingReplay);
        onReportReplaySaveLocation = DataAsset.CreateInstance<StringEventChannel>("onReportReplaySaveLocation");
        onReportReplayFileSize = DataAsset.CreateInstance<LongEventChannel>("onReportReplayFileSize");
        onFinalizeReplay = DataAsset.CreateInstance<VoidEventChannel>("onFinalizeReplay");
        onGameOverEventChannel = DataAsset.CreateInstance<MatchResultDataEventChannel>("onGameOverEventChannel");
        onReportSideWonEvent = DataAsset.CreateInstance<SideEventChannel>("onReportSideWonEvent");

        // Must exist before the first call of Cue, which stores this channel in each cue it makes.
        gameAudio = DataAsset.CreateInstance<AudioEventChannel>("GameAudioEventChannel");
        gameAudio.type = AudioEventChannelType.GAME;
        gameOverSequenceData = DataAsset.CreateInstance<GameOverSequenceData>("GameOverSequenceData");
        gameOverSequenceData.winCue = Cue("WinCue", WinEvent);
        gameOverSequenceData.loseCue = Cue("LoseCue", LoseEvent);
        // Numbers count from 1 but the list from 0: "Countdown1" lands at index 0 and "Countdown3"
        // at index 2. GameStartCountdownView.PlayCountdownSound relies on this order when it reads
        // secondsLeft - 1.
        for (var i = 1; i <= CountdownNumbers; i++) countdownNumbers.Add(Cue("Countdown" + i, CountdownNumberEvent + i).CreateAudioEvent());

        menuMusic = Collection("MenuMusic", MenuMusicEvent);
        countdownMusic = Collection("CountdownMusic", CountdownMusicEvent);
        matchMusic = Collection("MatchMusic", MatchMusicEvent);
        gameOverMusic = Collection("GameOverMusic", GameOverMusicEvent);
    }

    public GameLoadingData gameLoadingData { get; }
    /// <summary>
    /// LocalGameStarter.StartGame stores the request here by reference, so a later change to that
    /// request shows here too.
    /// </summary>
    public CurrentGameStartParameters currentGameStartParameters { get; }
    /// <summary>
    /// Serves as the template and also holds the latest result: LocalGameStarter.StartGame builds a
    /// configuration from it and then writes that back into RuntimeConfig. After a local match,
    /// DefaultMapGuid therefore sees that match's map first.
    /// </summary>
    public RuntimeConfigData defaultGameConfigData { get; }

    /// <summary>The local starter's channel: the menu's Play raises it.</summary>
    public GameStartEventChannel onLocalGameStartRequested { get; }

    public ReplayFileEventChannel onStartReplayRequested { get; }
    /// <summary>
    /// LocalGameStarter raises it once the configuration is complete and before the runner starts,
    /// so a listener can prepare before the first tick.
    /// </summary>
    public RuntimeConfigEventChannel onStartMatchWithRuntimeConfig { get; }
    public BoolVariable hasStartedALocalGame { get; }

    public LoggedInPlayerBackendInfo loggedInPlayerBackendInfo { get; }
    public ConnectionStatusData connectionStatusData { get; }
    public PersonalizationData personalizationData { get; }
    public LoadoutValidator loadoutValidator { get; }
    public ActiveArmiesData activeArmiesData { get; }
    public MapCollectionAsset mapCollection { get; }
    public SelectedMapData selectedMapData { get; }

    /// <summary>
    /// LeaveGameManager listens to it to note the party room being left, even when the match ended
    /// without a leave request.
    /// </summary>
    public VoidEventChannel activeGameDestroyed { get; }
    public VoidEventChannel onLeaveGameRequested { get; }
    public VoidEventChannel onLeavePartyRequested { get; }
    public VoidEventChannel onRequestDisconnectFromGame { get; }
    public VoidEventChannel onResignRequested { get; }

    /// <summary>Opens the in-match menu (the pause button).</summary>
    public VoidEventChannel onPauseRequested { get; }

    /// <summary>
    /// PauseController answers it by setting the engine's time scale back to 1.
    /// </summary>
    public VoidEventChannel unpauseRequested { get; }
    public VoidEventChannel onRewindRequested { get; }
    public MatchResultDataEventChannel onGameOverEventChannel { get; }

    /// <summary>Starts replays and keeps the one played last; its loading start resets the match-loading state.</summary>
    public ReplayData replayData { get; }

    /// <summary>Where a finished match's replay was saved, its size, and that the save is complete.</summary>
    public StringEventChannel onReportReplaySaveLocation { get; }

    public LongEventChannel onReportReplayFileSize { get; }
    public VoidEventChannel onFinalizeReplay { get; }
    public SideEventChannel onReportSideWonEvent { get; }

    public AudioEventChannel gameAudio { get; }
    public GameOverSequenceData gameOverSequenceData { get; }
    /// <summary>
    /// Index 0 holds the sound for one second left.
    /// </summary>
    public List<AudioEvent> countdownNumbers { get; } = [];

    public MusicCollection menuMusic { get; }
    public MusicCollection countdownMusic { get; }
    public MusicCollection matchMusic { get; }
    public MusicCollection gameOverMusic { get; }

    /// <summary>Sends analytics events; the log sink is added by the session's start.</summary>
    public EventTracker eventTracker { get; } = new();

    /// <summary>The current engine's assets, made on first use.</summary>
    public static MatchAssets Current => Engine.Engine.Current.Context.Get(() => new MatchAssets());

    /// <summary>
    /// Not created by the constructor: it passes on the shared instance that GameStartCallbacks
    /// also falls back to.
    /// </summary>
    public PlayersTeamData playersTeamData => PlayersTeamData.Instance;

    /// <summary>
    /// An instance method because the cue needs gameAudio; calling it before that property is set
    /// would leave the cue without a channel.
    /// </summary>
    private AudioCue Cue(string name, string soundEvent)
    {
        var cue = DataAsset.CreateInstance<AudioCue>(name);
        cue.soundEvent = soundEvent;
        cue.playAudioEventChannel = gameAudio;
        return cue;
    }

    /// <summary>
    /// Wraps one sound event as a collection with a single song, named after the collection:
    /// "MenuMusic" holds "MenuMusicTrack".
    /// </summary>
    private static MusicCollection Collection(string name, string soundEvent)
    {
        var collection = DataAsset.CreateInstance<MusicCollection>(name);
        var song = DataAsset.CreateInstance<Music.Music>(name + "Track");
        song.soundEvent = soundEvent;
        collection.songs.Add(song);
        return collection;
    }
}
