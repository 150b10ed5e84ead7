/*
 * Build assembles the scene in one pass, creating game objects, adding components and handing each
 * one the event channels and data objects it needs from ShellAssets.Current and
 * MatchAssets.Current. The components are tied together mostly by receiving the same channel or
 * data instance, so a field pointed at another instance would cut that link. Match services come
 * last, through BuildMatchServices, and only when MatchSession.IsInstalled is true. That check
 * runs once per Build, so MatchSession.Install has to run before this scene is built; otherwise
 * only the menu services exist.
 */
using Vallorin.Audio;
using Vallorin.Deterministic;
using Vallorin.Engine.UI;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Match.Replay;
using Vallorin.Match;
using Vallorin.Menu;
using Vallorin.Online;
using Vallorin.Scenes;

namespace Vallorin.Client;

/// <summary>
/// The service scene the menus depend on: scene changes, the loading screen, interface sounds and the play-end reset.
/// It is never the active scene, so a scene change does not unload it.
/// </summary>
public static class ManagersScene
{
    public const string Name = "Managers";

    /// <summary>Long enough for the loading screen to fade in before the new scene shows.</summary>
    public const float LoadingAnimationTime = 0.15f;

    public static void Build(Scene scene)
    {
        var assets = ShellAssets.Current;

        var services = new GameObject("SceneServices");
        var loading = services.AddComponent<SceneLoadingManager>();
        loading.onSceneLoadRequest = assets.onSceneLoadRequest;
        loading.onContentSceneLoadRequest = assets.onContentSceneLoadRequest;
        loading.loadingAnimationTime = LoadingAnimationTime;
        loading.showLoadingScreen = assets.showLoadingScreen;
        loading.hideLoadingScreen = assets.hideLoadingScreen;
        loading.onSceneChangeCompleted = assets.onSceneChangeCompleted;
        // Scene changes by reference go through the content system where the game runs one.
        if (Engine.Content.ContentSystem.For(Engine.Engine.Current) is { } content)
        {
            // Set only when the engine has a content system; without one remoteScenes keeps its
            // default and neither preloader is added.
            loading.remoteScenes = new ContentSceneLoader(content);
            services.AddComponent<SimContentPreloader>();
            if (MatchSession.IsInstalled(Engine.Engine.Current))
            {
                // Needs both a content system and installed match content. It receives the same
                // gameLoadingData as the starter, callbacks and loading panel in
                // BuildMatchServices, so they all work on one loading state.
                var matchPreloader = services.AddComponent<SimGameContentPreloader>();
                matchPreloader.gameLoadingData = MatchAssets.Current.gameLoadingData;
                matchPreloader.eventTracker = MatchAssets.Current.eventTracker;
                // Every match sound is in the boot's bank; a match started while it is still away waits for it.
                if (AssetGuid.TryParse(BootScene.MasterBankAddress, out var master)) matchPreloader.soundBanks = [master];
            }
        }

        // Takes the same showLoadingScreen channel as the SceneLoadingManager above, which is how
        // a request raised there reaches the screen.
        var screens = services.AddComponent<LoadingScreenManager>();
        screens.showLoadingScreen = assets.showLoadingScreen;
        screens.loadingScreenPrefab = Resources.Load<GameObject>(ShellTemplates.LoadingScreenPath);

        services.AddComponent<VariablesResetWithSession>();
        services.AddComponent<DeepLinkManager>();

        var audio = new GameObject("AudioListeners");
        var listener = audio.AddComponent<SoundEventListener>();
        // One listener serves both channels. The game channel is added even when no match content
        // is installed, because MatchAssets.Current is read here regardless of that check.
        listener.audioEventChannels.Add(assets.uiAudio);
        listener.audioEventChannels.Add(MatchAssets.Current.gameAudio);

        if (MatchSession.IsInstalled(Engine.Engine.Current)) BuildMatchServices(assets);
    }

    /// <summary>The starters, rewind, the replay saves, the runner's step and input, the game callbacks, leaving, and the match loading panel.</summary>
    private static void BuildMatchServices(ShellAssets shell)
    {
        var match = MatchAssets.Current;
        var go = new GameObject("MatchServices");
        var local = go.AddComponent<LocalGameStarter>();
        local.gameStartEventChannel = match.onLocalGameStartRequested;
        local.gameLoadingData = match.gameLoadingData;
        local.defaultGameConfigData = match.defaultGameConfigData;
        local.loggedInPlayerBackendInfo = match.loggedInPlayerBackendInfo;
        local.hasStartedALocalGame = match.hasStartedALocalGame;
        local.mapCollection = match.mapCollection;
        local.selectedMapData = match.selectedMapData;
        local.onStartMatchWithRuntimeConfig = match.onStartMatchWithRuntimeConfig;
        local.currentGameStartParameters = match.currentGameStartParameters;
        local.personalizationData = match.personalizationData;
        local.activeArmiesData = match.activeArmiesData;
        local.eventTracker = match.eventTracker;

        // The login's player takes the guest's place between matches.
        var mirror = go.AddComponent<LoggedInPlayerMirror>();
        // The target is the very object that LocalGameStarter and SimCallbacks hold, and the one
        // MatchSession.Install filled with the guest identity, so a change of player reaches them
        // without rewiring.
        mirror.source = BackendAssets.Current.loggedInPlayerBackendInfo;
        mirror.target = match.loggedInPlayerBackendInfo;
        mirror.gameLoadingData = match.gameLoadingData;

        var replay = go.AddComponent<ReplayStarter>();
        replay.onStartReplayRequested = match.onStartReplayRequested;
        replay.eventTracker = match.eventTracker;

        go.AddComponent<RewindController>().onRewindRequested = match.onRewindRequested;

        // Saved under the profile's data folder: no folder is set here.
        var reporter = go.AddComponent<ReplayReporter>();
        reporter.onReportReplaySaveLocation = match.onReportReplaySaveLocation;
        reporter.onReportReplayFileSize = match.onReportReplayFileSize;
        reporter.onFinalizeReplay = match.onFinalizeReplay;
        reporter.tracker = match.eventTracker;

        // Shares activeGameDestroyed with LeaveGameManager below. The loading screen channels are
        // split between the two: this component holds the one that hides the screen,
        // LeaveGameManager the one that shows it.
        var callbacks = go.AddComponent<SimCallbacks>();
        callbacks.gameLoadingData = match.gameLoadingData;
        callbacks.playersTeamData = match.playersTeamData;
        callbacks.backendInfo = match.loggedInPlayerBackendInfo;
        callbacks.personalizationData = match.personalizationData;
        callbacks.activeArmiesData = match.activeArmiesData;
        callbacks.activeGameDestroyed = match.activeGameDestroyed;
        callbacks.hideLoadingScreen = shell.hideLoadingScreen;
        callbacks.eventTracker = match.eventTracker;

        var leave = go.AddComponent<LeaveGameManager>();
        leave.onLeavePartyRequested = match.onLeavePartyRequested;
        leave.onLeaveGameRequested = match.onLeaveGameRequested;
        leave.gameLoadingData = match.gameLoadingData;
        leave.onRequestDisconnectFromGame = match.onRequestDisconnectFromGame;
        leave.activeGameDestroyed = match.activeGameDestroyed;
        leave.showLoadingScreen = shell.showLoadingScreen;
        // Twice the loading screen's animation time, 0.15 * 2 = 0.3, so the wait outlasts the
        // fade-in. It is derived from the constant so that changing the animation time keeps the
        // two in step.
        leave.timeToWaitBeforeShuttingDownGame = LoadingAnimationTime * 2;

        go.AddComponent<MatchRunnerDriver>();
        go.AddComponent<MatchInputSender>();

        // The high sorting order draws this canvas over canvases with a lower one.
        var canvas = UiBuilder.CreateCanvas("MatchLoadingCanvas", sortingOrder: 900);
        var panel = UiBuilder.CreateImage("MatchLoadingPanel", canvas.transform, new Color(0.05f, 0.06f, 0.09f));
        var text = UiBuilder.CreateText("MatchLoadingText", panel.transform, "", 44);
        // The component sits on the canvas object rather than on the panel it controls, so it
        // stays active while the panel is switched off.
        var loading = canvas.gameObject.AddComponent<GameLoadingPanel>();
        loading.gameLoadingData = match.gameLoadingData;
        loading.panel = panel.gameObject;
        loading.text = text;
        // The panel starts hidden; only this child is deactivated, never the canvas that carries
        // GameLoadingPanel.
        panel.gameObject.SetActive(false);
    }
}
