namespace Vallorin.Engine;

/// <summary>A loaded (or loading) scene: a named list of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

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

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => ReferenceLists.Remove(_roots, go);

    internal int RootIndexOf(GameObject go) => ReferenceLists.LastIndexOf(_roots, go);

    internal void SetRootIndex(GameObject go, int index)
    {
        ReferenceLists.Remove(_roots, go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => Name;
}
