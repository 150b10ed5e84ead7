using System.Runtime.InteropServices;

namespace Vallorin.Engine;

/// <summary>One engine's scenes: registered builders, loads with held activation, unloads and the active scene.</summary>
public sealed class SceneSystem
{
    private sealed class PendingLoad
    {
        public required Scene Scene;
        public required AsyncOperation Operation;
        public required LoadSceneMode Mode;
        public int FramesLeft;
        public bool Built;
        /// <summary>Asked for while no frame ran (at boot, or between the steps of a test).</summary>
        public bool BetweenFrames;
    }

    private sealed class PendingUnload
    {
        public required Scene Scene;
        public required AsyncOperation Operation;
    }

    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _scenes = [];
    private readonly List<PendingLoad> _loads = [];
    private readonly List<PendingUnload> _unloads = [];
    private Scene? _active;
    private Scene? _building;
    private bool _firstLoadDone;

    internal SceneSystem(Engine engine, int loadLatencyFrames)
    {
        _engine = engine;
        LoadLatencyFrames = loadLatencyFrames;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true) { IsActivated = true };
        var initial = new Scene("Untitled") { IsActivated = true };
        _scenes.Add(initial);
        _active = initial;
    }

    /// <summary>Frames a load takes before its builder runs (0 in unit tests, several end to end).</summary>
    public int LoadLatencyFrames { get; set; }

    /// <summary>The scene of objects that survive scene changes; not counted in <see cref="SceneCount"/>.</summary>
    public Scene Persistent { get; }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>Static hooks run once, after the first loaded scene's Awakes and before its Starts.</summary>
    public event Action? AfterFirstSceneLoad;

    public int SceneCount => _scenes.Count;

    public Scene GetSceneAt(int index) => _scenes[index];

    public Scene? GetSceneByName(string name) => _scenes.Find(s => s.Name == name && s.IsValid);

    public Scene ActiveScene => _active ?? Persistent;

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    internal Scene CreationScene => _building ?? _active ?? Persistent;

    public void Register(string sceneName, Action<Scene> builder) => _builders[sceneName] = builder;

    public bool IsRegistered(string sceneName) => _builders.ContainsKey(sceneName);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent || !_scenes.Contains(scene)) return false;
        if (scene == _active) return true;
        var previous = _active;
        _active = scene;
        ActiveSceneChanged?.Invoke(previous, scene);
        return true;
    }

    /// <summary>Starts a load; the scene is built after <see cref="LoadLatencyFrames"/> frames and activated at a frame's end once allowed.</summary>
    public AsyncOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var op = new AsyncOperation();
        if (!_builders.ContainsKey(sceneName))
        {
            _engine.Log.Write(LogLevel.Error, $"Scene '{sceneName}' couldn't be loaded because it has not been registered.");
            op.Finish();
            return op;
        }
        var scene = new Scene(sceneName);
        op.Scene = scene;
        _scenes.Add(scene);
        _loads.Add(new PendingLoad { Scene = scene, Operation = op, Mode = mode, FramesLeft = LoadLatencyFrames, BetweenFrames = !_engine.InFrame });
        return op;
    }

    public AsyncOperation UnloadSceneAsync(string sceneName) =>
        GetSceneByName(sceneName) is { } scene ? UnloadSceneAsync(scene) : FinishedWithError($"Scene '{sceneName}' is not loaded.");

    /// <summary>Starts an unload: the scene is invalid at once; its objects are disabled and destroyed at the frame's end.</summary>
    public AsyncOperation UnloadSceneAsync(Scene scene)
    {
        if (!scene.IsValid || scene.IsPersistent || !_scenes.Contains(scene)) return FinishedWithError($"Scene '{scene.Name}' cannot be unloaded.");
        var op = new AsyncOperation();
        scene.UnloadStarted = true;
        _loads.RemoveAll(l => l.Scene == scene);
        _unloads.Add(new PendingUnload { Scene = scene, Operation = op });
        return op;
    }

    private AsyncOperation FinishedWithError(string message)
    {
        _engine.Log.Write(LogLevel.Warning, message);
        var op = new AsyncOperation();
        op.Finish();
        return op;
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root._scene == Persistent) return;
        var wasActive = root.activeInHierarchy;
        root._scene.RemoveRoot(root);
        root.transform.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
        _engine.Lifecycle.OnHierarchyActiveChanged(root, wasActive);
    }

    /// <summary>
    /// Before a frame: loads asked for since the last frame ended and already due are built, and the allowed ones
    /// activated, as the end of that frame would have done had they been asked for during it.
    /// </summary>
    internal void ProcessBeforeFrame()
    {
        List<PendingLoad>? due = null;
        foreach (var load in _loads)
            if (load is { BetweenFrames: true, Built: false, FramesLeft: 0 }) (due ??= []).Add(load);
        if (due is null) return;
        foreach (var load in due) Build(load);
        var allowed = due.FindAll(l => l.Operation.AllowActivation);
        if (allowed.Count == 0) return;
        // Only the scenes a single-mode activation replaces are unloaded with it; other unloads keep to the frame's end.
        var earlier = _unloads.Count;
        Activate(allowed);
        foreach (var unload in _unloads.GetRange(earlier, _unloads.Count - earlier))
        {
            _unloads.Remove(unload);
            FinishUnload(unload.Scene, unload.Operation);
        }
    }

    /// <summary>
    /// Frame step 9 (after destruction): builds due loads, activates the allowed ones together, finishes unloads.
    /// True when scenes were activated.
    /// </summary>
    internal bool ProcessEndOfFrame()
    {
        foreach (var load in _loads.ToArray())
        {
            if (load.Built) continue;
            if (load.FramesLeft > 0)
            {
                load.FramesLeft--;
                load.Operation.Progress = 0.9f * (1f - (float)load.FramesLeft / Math.Max(1, LoadLatencyFrames + 1));
                continue;
            }
            Build(load);
        }

        var activated = _loads.Exists(l => l.Built && l.Operation.AllowActivation);
        if (activated) Activate(_loads.FindAll(l => l.Built && l.Operation.AllowActivation));

        foreach (var unload in _unloads.ToArray())
        {
            _unloads.Remove(unload);
            FinishUnload(unload.Scene, unload.Operation);
        }
        return activated;
    }

    private void Build(PendingLoad load)
    {
        _building = load.Scene;
        try
        {
            _builders[load.Scene.Name](load.Scene);
        }
        catch (Exception e)
        {
            _engine.Log.Write(LogLevel.Error, $"building scene '{load.Scene.Name}' failed: {e}");
        }
        finally
        {
            _building = null;
        }
        load.Built = true;
        load.Operation.Progress = 0.9f;
    }

    private void Activate(List<PendingLoad> batch)
    {
        foreach (var load in batch)
        {
            _loads.Remove(load);
            load.Scene.IsActivated = true;
        }
        foreach (var load in batch) _engine.Lifecycle.ActivateScene(load.Scene);

        if (!_firstLoadDone)
        {
            _firstLoadDone = true;
            try
            {
                AfterFirstSceneLoad?.Invoke();
            }
            catch (Exception e)
            {
                _engine.Log.Write(LogLevel.Error, $"after-first-scene-load hook failed: {e}");
            }
        }

        foreach (var load in batch)
        {
            if (load.Mode == LoadSceneMode.Single)
            {
                foreach (var other in _scenes.ToArray())
                    if (other != load.Scene && other.IsValid) UnloadSceneAsync(other);
                SetActiveScene(load.Scene);
            }
            load.Operation.Finish();
            SceneLoaded?.Invoke(load.Scene, load.Mode);
        }
    }

    private void FinishUnload(Scene scene, AsyncOperation op)
    {
        foreach (var root in scene.GetRootObjects()) _engine.Lifecycle.DestroyNow(root);
        _scenes.Remove(scene);
        scene.IsActivated = false;
        if (_active == scene)
        {
            var previous = _active;
            _active = _scenes.Find(s => s.IsLoaded);
            if (_active != null) ActiveSceneChanged?.Invoke(previous, _active);
        }
        op.Finish();
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Objects in listing order: loaded scenes by index, then the persistent scene; roots in order, depth first.</summary>
    internal IEnumerable<GameObject> EnumerateObjects(bool includeInactive)
    {
        foreach (var scene in _scenes.ToArray().Append(Persistent))
        {
            if (!scene.IsLoaded) continue;
            foreach (var root in scene.Roots.ToArray())
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go._destroyed || (!includeInactive && !go.activeInHierarchy)) yield break;
        yield return go;
        foreach (var child in go.transform._children.ToArray())
            foreach (var d in Walk(child.gameObject, includeInactive))
                yield return d;
    }

    /// <summary>
    /// The enabled renderers and cameras on active objects, in listing order, without allocating: the same sets and order
    /// as <see cref="EnumerateComponents{T}"/>, less the particle systems that hold no particles (they draw nothing).
    /// Nothing outside the engine runs during the walk. The world pass asks each
    /// frame, so the walk goes only into subtrees that hold a renderer or a camera, and takes each object's list as it
    /// last found it unless something there was marked; each scene likewise keeps what its roots held and looks again
    /// only at the roots marked since. Written for these two types, its type tests are plain class checks instead of
    /// casts looked up through a shared generic's dictionary.
    /// </summary>
    internal void CollectRenderersAndCameras(List<Renderer> renderers, List<Camera> cameras)
    {
        renderers.Clear();
        cameras.Clear();
        foreach (var scene in _scenes)
            if (scene.IsLoaded) scene.CollectDrawn(renderers, cameras);
        if (Persistent.IsLoaded) Persistent.CollectDrawn(renderers, cameras);
    }

    /// <summary>
    /// Finds an active object's list again if it was marked, from its own components and its children's lists. Below an
    /// active object, a child is active when its own flag is: asking each for its whole chain of parents made the walk
    /// quadratic in depth.
    /// </summary>
    internal static void Refresh(GameObject go)
    {
        var renderers = go._drawnRenderers ??= [];
        var cameras = go._drawnCameras ??= [];
        if (go._drawnValid) return;
        renderers.Clear();
        cameras.Clear();
        // Spans, not enumerators: nothing runs during the walk that could change the lists.
        if (go._drawables > 0)
            foreach (var c in CollectionsMarshal.AsSpan(go._components))
            {
                if (c._destroyed) continue;
                if (c is Renderer r)
                {
                    // A particle system with no particles draws nothing; its going empty or not marks this object.
                    if (r.enabled && r is not ParticleSystem { particleCount: 0 }) renderers.Add(r);
                }
                else if (c is Camera camera && camera.enabled) cameras.Add(camera);
            }
        foreach (var t in CollectionsMarshal.AsSpan(go.transform._children))
        {
            var child = t.gameObject;
            if (child._destroyed || !child.activeSelf || child._drawablesBelow == 0) continue;
            Refresh(child);
            renderers.AddRange(child._drawnRenderers!);
            if (child._drawnCameras!.Count > 0) cameras.AddRange(child._drawnCameras);
        }
        go._drawnValid = true;
    }

    /// <summary>
    /// What <see cref="EnumerateComponents{T}"/> yields, added to <paramref name="into"/> by a plain walk: no iterator
    /// and no copy of a list per object. Nothing outside the engine runs during the walk, so nothing can change what
    /// it walks. Below an object the walk entered, a child is active when its own flag is.
    /// </summary>
    internal void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var scene in _scenes)
            if (scene.IsLoaded) CollectComponents(scene, into, includeInactive);
        if (Persistent.IsLoaded) CollectComponents(Persistent, into, includeInactive);
    }

    private static void CollectComponents<T>(Scene scene, List<T> into, bool includeInactive) where T : class
    {
        foreach (var root in scene.Roots)
            if (!root._destroyed && (includeInactive || root.activeInHierarchy)) CollectComponents(root, into, includeInactive);
    }

    private static void CollectComponents<T>(GameObject go, List<T> into, bool includeInactive) where T : class
    {
        foreach (var c in CollectionsMarshal.AsSpan(go._components))
            if (!c._destroyed && c is T t && (includeInactive || c is not Behaviour { enabled: false })) into.Add(t);
        foreach (var child in CollectionsMarshal.AsSpan(go.transform._children))
        {
            var o = child.gameObject;
            if (!o._destroyed && (includeInactive || o.activeSelf)) CollectComponents(o, into, includeInactive);
        }
    }

    /// <summary>The first of what <see cref="EnumerateComponents{T}"/> yields, by a plain walk that stops there.</summary>
    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (var scene in _scenes)
            if (scene.IsLoaded && FindComponent<T>(scene, includeInactive) is { } found) return found;
        return Persistent.IsLoaded ? FindComponent<T>(Persistent, includeInactive) : null;
    }

    private static T? FindComponent<T>(Scene scene, bool includeInactive) where T : class
    {
        foreach (var root in scene.Roots)
            if (!root._destroyed && (includeInactive || root.activeInHierarchy) && FindComponent<T>(root, includeInactive) is { } found) return found;
        return null;
    }

    private static T? FindComponent<T>(GameObject go, bool includeInactive) where T : class
    {
        foreach (var c in CollectionsMarshal.AsSpan(go._components))
            if (!c._destroyed && c is T t && (includeInactive || c is not Behaviour { enabled: false })) return t;
        foreach (var child in CollectionsMarshal.AsSpan(go.transform._children))
        {
            var o = child.gameObject;
            if (!o._destroyed && (includeInactive || o.activeSelf) && FindComponent<T>(o, includeInactive) is { } found) return found;
        }
        return null;
    }

    /// <summary>Active objects that <paramref name="match"/> accepts, in listing order, up to <paramref name="limit"/>.</summary>
    internal void CollectActiveObjects(Func<GameObject, bool> match, List<GameObject> into, int limit = int.MaxValue)
    {
        foreach (var scene in _scenes)
            if (scene.IsLoaded && !CollectActiveObjects(scene, match, into, limit)) return;
        if (Persistent.IsLoaded) CollectActiveObjects(Persistent, match, into, limit);
    }

    /// <summary>False once <paramref name="into"/> holds <paramref name="limit"/> objects.</summary>
    private static bool CollectActiveObjects(Scene scene, Func<GameObject, bool> match, List<GameObject> into, int limit)
    {
        foreach (var root in scene.Roots)
            if (root.activeInHierarchy && !CollectActiveObjects(root, match, into, limit)) return false;
        return true;
    }

    private static bool CollectActiveObjects(GameObject go, Func<GameObject, bool> match, List<GameObject> into, int limit)
    {
        if (match(go))
        {
            into.Add(go);
            if (into.Count >= limit) return false;
        }
        foreach (var child in CollectionsMarshal.AsSpan(go.transform._children))
        {
            var o = child.gameObject;
            if (!o._destroyed && o.activeSelf && !CollectActiveObjects(o, match, into, limit)) return false;
        }
        return true;
    }

    internal IEnumerable<T> EnumerateComponents<T>(bool includeInactive) where T : class
    {
        foreach (var go in EnumerateObjects(includeInactive))
            foreach (var c in go._components)
                if (!c._destroyed && c is T t && (includeInactive || c is not Behaviour { enabled: false })) yield return t;
    }

    /// <summary>Every object, for shutdown.</summary>
    internal IEnumerable<GameObject> AllRoots() => _scenes.SelectMany(s => s.Roots).Concat(Persistent.Roots).ToArray();
}
