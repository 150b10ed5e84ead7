/*
 * Ties a match's dispatcher callbacks to the shared data assets and to the way back to the menu.
 * Awake subscribes, and each callback passes through OnMine, which drops it unless the engine
 * stored in Awake is the current one. A game start resets the side, signals the loading channel
 * and, outside replays, sends a record per local player. The way out has two stages: the destroyed
 * game raises a channel, and the unload notice that SimCallback_CustomLoadMap publishes later
 * loads the bookmarked menu and then hides the loading screen.
 */
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Menu;
using Vallorin.Online;
using Vallorin.Personalization;
using Vallorin.Presentation;
using Vallorin.Scenes;
using Vallorin.Simulation;
using Vallorin.Armies;
using Vallorin.Match.Replay;

namespace Vallorin.Match;

/// <summary>
/// The game's callbacks outside the match view: sends the local players' records when a game starts, reports
/// checksum errors, and finishes the return to the menu once the map-scene handler has unloaded the match scenes.
/// </summary>
public sealed class SimCallbacks : Behaviour
{
    /// <summary>
    /// An asset left null skips its own step; personalizationData, backendInfo and the chosen
    /// armies go to PlayerDataFactory as they are, null or not.
    /// </summary>
    public GameLoadingData? gameLoadingData;
    public PlayersTeamData? playersTeamData;
    public LoggedInPlayerBackendInfo? backendInfo;
    public PersonalizationData? personalizationData;
    public ActiveArmiesData? activeArmiesData;
    public VoidEventChannel? activeGameDestroyed;
    public VoidEventChannel? hideLoadingScreen;
    public EventTracker? eventTracker;

    private Engine.Engine? _engine;

    protected override void Awake()
    {
        _engine = Engine.Engine.Current;
        CallbackDispatcher.Subscribe<CallbackGameStarted>(this, e => OnMine(e, OnGameStarted));
        CallbackDispatcher.Subscribe<CallbackGameResynced>(this, e => OnMine(e, _ => Debug.Log("GAME IS RESYNCING")));
        CallbackDispatcher.Subscribe<CallbackGameDestroyed>(this, e => OnMine(e, OnGameDestroyed));
        CallbackDispatcher.Subscribe<CallbackSceneUnloadBegin>(this, e => OnMine(e, _ => Debug.Log("Begin unloading scene")));
        CallbackDispatcher.Subscribe<CallbackSceneUnloadDone>(this, e => OnMine(e, OnSceneUnloadDone));
        CallbackDispatcher.Subscribe<CallbackChecksumError>(this, e => OnMine(e, c => NotificationPopup.Show("Checksum Error on tick " + c.Tick)));
    }

    protected override void OnDestroy() => CallbackDispatcher.UnsubscribeAll(this);

    // Callbacks are process-wide; this engine answers only for the runner its views read.
    private void OnMine<T>(T callback, Action<T> handler) where T : CallbackBase
    {
        // The test is on the engine alone, and a callback that fails it is dropped without a log
        // line.
        if (_engine is null || Engine.Engine.CurrentOrNull != _engine) return;
        handler(callback);
    }

    private void OnGameStarted(CallbackGameStarted started)
    {
        Debug.Log("On Game Start");
        // Set before the loading channel is raised, so its listeners already read Spectator and
        // not a side left from an earlier game.
        if (playersTeamData is not null) playersTeamData.Side = Side.Spectator;
        gameLoadingData?.OnGameLoadingChanged.Raise();
        if (!started.Game.Session.IsReplay) SendLocalPlayers(started.Game);
    }

    public void SendLocalPlayers(DeterministicGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Debug.Log("Send local players");
        // Repaired before the armies are chosen, so an offline record is built from the repaired
        // selection.
        activeArmiesData?.armiesData?.RepairSelectedArmy();
        var armies = game.Session.IsOnline ? activeArmiesData?.standardArmiesData : activeArmiesData?.armiesData;
        // Used just for the card names in the analytics; without a verified frame the name is ""
        // and the event still goes out.
        var content = (game as DeterministicGame<Frame>)?.Frames.Verified;
        foreach (var player in game.LocalPlayers)
        {
            var record = PlayerDataFactory.CreatePlayerData(personalizationData, backendInfo, armies);
            foreach (var card in record.SlottableSpecs ?? [])
            {
                var name = content?.FindAsset<SlottableSpec>(card.Id)?.Name ?? "";
                // These events carry parameters, so BackendTracker, which sends only events
                // without any, passes them over.
                eventTracker?.Track("slot_used", new Dictionary<string, object> { ["name"] = name, ["id"] = card.Id.Value });
            }
            Debug.Log("Send local player: " + (record.SlottableSpecs?.Length ?? 0) + " " + record.BackendId);
            game.SendPlayerData(player, RuntimePlayer.ToByteArray(record));
        }
    }

    private void OnGameDestroyed(CallbackGameDestroyed destroyed)
    {
        Debug.Log("Game destroyed");
        activeGameDestroyed?.Raise();
    }

    private void OnSceneUnloadDone(CallbackSceneUnloadDone done)
    {
        Debug.Log("Finish unloading scene");
        // The marker's object outlives its component; only a live marker holds the menu back.
        if (RewindSkipLoadingScreen.AnyActive) return;
        // Held in a local so that the completion handler activates the scene loaded here, even if
        // the bookmark changes meanwhile.
        var menu = MenuSceneBookmark.LastBookmarkScene;
        var load = SceneManager.LoadSceneAsync(menu);
        load.Completed += _ =>
        {
            if (SceneManager.GetSceneByName(menu) is { } scene) SceneManager.SetActiveScene(scene);
            // Raised after the menu is active, so the loading screen covers the whole gap; it is
            // raised even when the scene is no longer found.
            hideLoadingScreen?.Raise();
        };
    }
}
