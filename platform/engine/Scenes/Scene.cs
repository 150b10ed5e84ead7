using System.Runtime.InteropServices;

namespace Vallorin.Engine;

/// <summary>A loaded (or loading) scene: a named list of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    // What the world pass found under each root, in root order, kept from frame to frame: a battle holds thousands of
    // effect copies at the root, and each frame only a few of them change. _found runs beside _roots; _marked holds the
    // roots whose findings may be stale: added, or marked (valid to stale) by a change below them. An entry may have
    // stopped being this scene's root since; it is passed by.
    private readonly List<Found> _found = [];
    private readonly List<GameObject> _marked = [];
    private List<Renderer> _drawnRenderers = [];
    private List<Camera> _drawnCameras = [];
    private List<Renderer> _spareRenderers = [];
    private List<Camera> _spareCameras = [];
    private readonly List<int> _markedAt = [];
    private bool _findAll = true;

    private readonly record struct Found(int Renderers, int Cameras);

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>The scene that holds objects marked to survive scene changes.</summary>
    public bool IsPersistent { get; }

    /// <summary>False once its unload has started.</summary>
    public bool IsValid => !UnloadStarted;

    /// <summary>Activated and not being unloaded.</summary>
    public bool IsLoaded => IsActivated && !UnloadStarted;

    public int rootCount => _roots.Count;

    internal bool IsActivated { get; set; }
    internal bool UnloadStarted { get; set; }

    public GameObject[] GetRootObjects() => [.. _roots];

    internal List<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        _roots.Add(go);
        _found.Add(default);
        _marked.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        var i = ReferenceLists.LastIndexOf(_roots, go);
        if (i < 0) return;
        _roots.RemoveAt(i);
        var found = _found[i];
        _found.RemoveAt(i);
        // An unloading scene is not walked again: its roots go one by one, and splicing each out would be quadratic.
        if (found == default || _findAll || UnloadStarted) return;
        var (renderers, cameras) = OffsetOf(i);
        _drawnRenderers.RemoveRange(renderers, found.Renderers);
        _drawnCameras.RemoveRange(cameras, found.Cameras);
    }

    internal int RootIndexOf(GameObject go) => ReferenceLists.LastIndexOf(_roots, go);

    internal void SetRootIndex(GameObject go, int index)
    {
        var i = ReferenceLists.LastIndexOf(_roots, go);
        var found = default(Found);
        if (i >= 0)
        {
            found = _found[i];
            _roots.RemoveAt(i);
            _found.RemoveAt(i);
        }
        index = Math.Clamp(index, 0, _roots.Count);
        _roots.Insert(index, go);
        _found.Insert(index, found);
        _findAll = true;
    }

    /// <summary>A root's findings went from valid to stale: the next walk finds them again.</summary>
    internal void OnRootMarked(GameObject root) => _marked.Add(root);

    /// <summary>
    /// The enabled renderers and cameras on this scene's active objects, in listing order, added to the lists: the
    /// kept findings, with only the marked roots found again and spliced in. Each root found again is left valid, on
    /// or off, so that a later change below it marks it once more.
    /// </summary>
    internal void CollectDrawn(List<Renderer> renderers, List<Camera> cameras)
    {
        if (_findAll) FindAll();
        else if (_marked.Count > 0) FindMarked();
        renderers.AddRange(_drawnRenderers);
        if (_drawnCameras.Count > 0) cameras.AddRange(_drawnCameras);
    }

    private void FindAll()
    {
        _findAll = false;
        _marked.Clear();
        _drawnRenderers.Clear();
        _drawnCameras.Clear();
        var roots = CollectionsMarshal.AsSpan(_roots);
        var found = CollectionsMarshal.AsSpan(_found);
        for (var i = 0; i < roots.Length; i++) found[i] = Find(roots[i], _drawnRenderers, _drawnCameras);
    }

    private void FindMarked()
    {
        _markedAt.Clear();
        foreach (var go in CollectionsMarshal.AsSpan(_marked))
        {
            // Passed by: no longer a root here (a copy's child just linked, a destroyed or moved object).
            if (go._destroyed || go._scene != this || go.transform._parent != null) continue;
            var i = ReferenceLists.LastIndexOf(_roots, go);
            if (i >= 0) _markedAt.Add(i);
        }
        _marked.Clear();
        if (_markedAt.Count == 0) return;
        _markedAt.Sort();

        // One pass: runs of unchanged roots are copied from the kept lists, the marked roots found again.
        var oldRenderers = CollectionsMarshal.AsSpan(_drawnRenderers);
        var oldCameras = CollectionsMarshal.AsSpan(_drawnCameras);
        _spareRenderers.Clear();
        _spareCameras.Clear();
        var found = CollectionsMarshal.AsSpan(_found);
        var roots = CollectionsMarshal.AsSpan(_roots);
        int from = 0, renderersAt = 0, camerasAt = 0, last = -1;
        foreach (var i in CollectionsMarshal.AsSpan(_markedAt))
        {
            if (i == last) continue;
            last = i;
            int renderers = 0, cameras = 0;
            for (var k = from; k < i; k++)
            {
                renderers += found[k].Renderers;
                cameras += found[k].Cameras;
            }
            _spareRenderers.AddRange(oldRenderers.Slice(renderersAt, renderers));
            if (cameras > 0) _spareCameras.AddRange(oldCameras.Slice(camerasAt, cameras));
            renderersAt += renderers + found[i].Renderers;
            camerasAt += cameras + found[i].Cameras;
            found[i] = Find(roots[i], _spareRenderers, _spareCameras);
            from = i + 1;
        }
        _spareRenderers.AddRange(oldRenderers[renderersAt..]);
        if (camerasAt < oldCameras.Length) _spareCameras.AddRange(oldCameras[camerasAt..]);
        (_drawnRenderers, _spareRenderers) = (_spareRenderers, _drawnRenderers);
        (_drawnCameras, _spareCameras) = (_spareCameras, _drawnCameras);
        // Let go of the renderers the old lists held.
        _spareRenderers.Clear();
        _spareCameras.Clear();
    }

    /// <summary>A root's findings, added to the lists: none while it is off or holds nothing drawable.</summary>
    private static Found Find(GameObject root, List<Renderer> renderers, List<Camera> cameras)
    {
        SceneSystem.Refresh(root);
        // The scene is loaded, so a root is active when its own flag is; asking it would read its transform and scene.
        if (root._drawablesBelow == 0 || root._destroyed || !root.activeSelf) return default;
        renderers.AddRange(root._drawnRenderers!);
        if (root._drawnCameras!.Count > 0) cameras.AddRange(root._drawnCameras);
        return new Found(root._drawnRenderers!.Count, root._drawnCameras.Count);
    }

    /// <summary>Where root <paramref name="index"/>'s findings start in the kept lists.</summary>
    private (int Renderers, int Cameras) OffsetOf(int index)
    {
        int renderers = 0, cameras = 0;
        foreach (var f in CollectionsMarshal.AsSpan(_found)[..index])
        {
            renderers += f.Renderers;
            cameras += f.Cameras;
        }
        return (renderers, cameras);
    }

    public override string ToString() => Name;
}
