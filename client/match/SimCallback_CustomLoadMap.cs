using System.Collections;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Routines;
using Vallorin.Scenes;
using Vallorin.Simulation;

namespace Vallorin.Match;

/// <summary>
/// The map-scene handler of one match on the default runner: makes the engine's scenes follow the map of the newest
/// verified frame (the bookmarked menu goes, the map's scene comes, additively and active), and when the game is
/// destroyed unloads "GameUI" and the map's scene. A scene being unloaded never counts as present, and a load waits
/// for every unload still running, so a match started right after another (a rewind, a restart) gets its scenes.
/// </summary>
public sealed class SimCallback_CustomLoadMap : IDisposable
{
    public const string GameUIScene = "GameUI";
    public const string MapLoaderName = "MapLoader";

    private readonly DeterministicGame _game;
    private readonly Engine.Engine _engine;
    private Coroutine? _coroutine;
    private BattleMap? _currentMap;
    private bool _currentSceneNeedsCleanup;
    private bool _loading;

    private SimCallback_CustomLoadMap(DeterministicGame game, Engine.Engine engine)
    {
        _game = game;
        _engine = engine;
    }

    public bool IsBusy => _coroutine is not null;

    /// <summary>Subscribes, for <paramref name="engine"/>, the handler of every game start on its default runner.</summary>
    public static CallbackSubscription Initialize(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return CallbackDispatcher.Subscribe<CallbackGameStarted>(engine, started =>
        {
            if (Engine.Engine.CurrentOrNull != engine) return;
            var runner = started.Game.Runner;
            if (runner is null || !ReferenceEquals(runner, MatchRunner.Default)) return;
            var handler = new SimCallback_CustomLoadMap(started.Game, engine);
            CallbackDispatcher.Subscribe<CallbackGameDestroyed>(handler, _ => handler.Dispose(), runner);
            CallbackDispatcher.Subscribe<CallbackUpdateView>(handler, _ => handler.UpdateLoading(), runner);
        });
    }

    public void UpdateLoading()
    {
        if (_coroutine is not null) return;
        if ((_game as DeterministicGame<Frame>)?.Frames.Verified is not { } frame) return;
        var map = frame.FindAsset<BattleMap>(frame.RuntimeConfig.Map.Id);
        if (map is null || ReferenceEquals(map, _currentMap)) return;
        // The last match's scenes may still be about to go (a rewind starts its replay in the same frame): a map
        // that is present now might not be in a moment, so nothing is decided until they are gone.
        if (Counter(_engine).Pending > 0) return;
        if (IsPresent(map.Scene))
        {
            // Loaded by someone else: taken over, never unloaded by this handler.
            _currentMap = map;
            _currentSceneNeedsCleanup = false;
            return;
        }
        var previous = _currentMap;
        var previousScene = previous?.Scene ?? "";
        _currentMap = map;
        _currentSceneNeedsCleanup = true;
        _coroutine = Run(previous is not null && IsPresent(previousScene) ? SwitchScene(previous, map) : LoadScene(map));
    }

    public void Dispose()
    {
        CallbackDispatcher.UnsubscribeAll(this);
        if (_coroutine is not null) Debug.LogWarning("Map loading or unloading was still in progress when destroying the game");
        if (_currentMap is not null && _currentSceneNeedsCleanup)
        {
            var counter = Counter(_engine);
            counter.Pending++;
            _coroutine = Run(Pending(UnloadScene(_currentMap), counter));
        }
        _currentMap = null;
    }

    private IEnumerator LoadScene(BattleMap map)
    {
        _loading = true;
        try
        {
            Publish(new CallbackSceneLoadBegin(_game, map.Scene));
            // A running unload (of this match or the one before) must finish before the new scenes come.
            while (UnloadsRunning(_engine) > 0) yield return null;
            var unloadMenu = UnloadBookmarkedMenuScene();
            while (unloadMenu.MoveNext()) yield return unloadMenu.Current;
            Debug.Log("Load map scene: " + map.Scene);
            var load = SceneManager.LoadSceneAsync(map.Scene);
            load.Completed += _ =>
            {
                if (SceneManager.GetSceneByName(map.Scene) is { IsValid: true } scene) SceneManager.SetActiveScene(scene);
            };
            while (!load.IsDone) yield return null;
            _currentMap = map;
            Publish(new CallbackSceneLoadDone(_game, map.Scene));
        }
        finally
        {
            _loading = false;
            _coroutine = null;
        }
    }

    private static IEnumerator Pending(IEnumerator unload, UnloadCounter counter)
    {
        try
        {
            while (unload.MoveNext()) yield return unload.Current;
        }
        finally
        {
            counter.Pending--;
        }
    }

    private IEnumerator UnloadScene(BattleMap? map)
    {
        if (map is null) yield break;
        // A game destroyed while its map still loads: the map must not stay behind once that load ends. The wait
        // comes before this unload counts as running, which the load itself waits on.
        while (_loading) yield return null;
        var counter = Counter(_engine);
        counter.Running++;
        try
        {
            Debug.Log("Unload sim map");
            Publish(new CallbackSceneUnloadBegin(_game, map.Scene));
            var ui = UnloadSceneIfValid(GameUIScene);
            while (ui.MoveNext()) yield return ui.Current;
            var scene = UnloadSceneIfValid(map.Scene);
            while (scene.MoveNext()) yield return scene.Current;
            Publish(new CallbackSceneUnloadDone(_game, map.Scene));
            _currentMap = null;
        }
        finally
        {
            counter.Running--;
            _coroutine = null;
        }
    }

    private IEnumerator SwitchScene(BattleMap previous, BattleMap map)
    {
        Debug.Log("Switch scenes: " + previous.Scene + " " + map.Scene);
        Publish(new CallbackSceneUnloadBegin(_game, previous.Scene));
        var unload = UnloadScene(previous);
        while (unload.MoveNext()) yield return unload.Current;
        Publish(new CallbackSceneUnloadDone(_game, previous.Scene));
        Publish(new CallbackSceneLoadBegin(_game, map.Scene));
        var load = LoadScene(map);
        while (load.MoveNext()) yield return load.Current;
        if (SceneManager.GetSceneByName(map.Scene) is { IsValid: true } scene) SceneManager.SetActiveScene(scene);
        Publish(new CallbackSceneLoadDone(_game, map.Scene));
        // The inner routines clear the handle as they end; the switch keeps the handler busy until it is over.
        _coroutine = null;
    }

    /// <summary>Unloads the named scene when it is present; one still loading is unloaded once it is up.</summary>
    public static IEnumerator UnloadSceneIfValid(string sceneName)
    {
        while (SceneManager.GetSceneByName(sceneName) is { IsLoaded: false }) yield return null;
        if (SceneManager.GetSceneByName(sceneName) is not { IsLoaded: true } scene) yield break;
        var unload = SceneManager.UnloadSceneAsync(scene);
        while (!unload.IsDone) yield return null;
    }

    public static IEnumerator UnloadBookmarkedMenuScene() => UnloadSceneIfValid(MenuSceneBookmark.LastBookmarkScene);

    /// <summary>Unloads of map scenes still running on <paramref name="engine"/>.</summary>
    public static int UnloadsRunning(Engine.Engine engine) => Counter(engine).Running;

    private static UnloadCounter Counter(Engine.Engine engine) => engine.Context.Get(() => new UnloadCounter());

    // GetSceneByName answers only valid scenes: one whose unload has begun is not present.
    private static bool IsPresent(string sceneName) => sceneName.Length > 0 && SceneManager.GetSceneByName(sceneName) is not null;

    // The framework's scene notices carry a read-only name, so each notice is a new one.
    private static void Publish<T>(T notice) where T : SceneCallback => CallbackDispatcher.Publish(notice);

    private Coroutine? Run(IEnumerator routine) => MapLoader(_engine).StartCoroutine(routine);

    /// <summary>The object the handler's routines run on; it survives scene changes.</summary>
    private static MapLoaderBehaviour MapLoader(Engine.Engine engine)
    {
        var slot = engine.Context.Get(() => new LoaderSlot());
        if (slot.Loader is { IsDestroyed: false } loader) return loader;
        var go = new GameObject(MapLoaderName);
        EngineObject.DontDestroyOnLoad(go);
        slot.Loader = go.AddComponent<MapLoaderBehaviour>();
        return slot.Loader;
    }

    private sealed class LoaderSlot
    {
        public MapLoaderBehaviour? Loader;
    }

    private sealed class UnloadCounter
    {
        public int Running;

        /// <summary>Unloads of destroyed games from the moment they are asked for (before they begin) until done.</summary>
        public int Pending;
    }
}

/// <summary>Runs the map-scene handler's routines.</summary>
public sealed class MapLoaderBehaviour : Behaviour;
