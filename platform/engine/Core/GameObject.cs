using Vallorin.Engine.UI;

namespace Vallorin.Engine;

/// <summary>A node of the retained tree: a name, an active flag, a transform and ordered components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly Engine engine;
    internal readonly List<Component> _components = [];
    internal Scene _scene;
    private bool _activeSelf = true;
    // Renderers and cameras not destroyed: on this object, and on it and everything below it. The world pass walks
    // only the subtrees that hold one, and looks through the components only of objects that hold one themselves.
    internal int _drawables;
    internal int _drawablesBelow;
    // The enabled renderers and cameras the world pass last found on this object and below it, in listing order, kept
    // until anything there that the walk reads changes; a change marks the object and every ancestor. Most of a
    // battle's views hold still from frame to frame, while the one object above them all changes every frame.
    internal List<Renderer>? _drawnRenderers;
    internal List<Camera>? _drawnCameras;
    internal bool _drawnValid;
    private string _name;

    /// <summary>Creates an active object at the root of the scene that is being built, or of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, Engine.Current, null) { }

    public GameObject(string name, params Type[] components) : this(name, Engine.Current, null)
    {
        foreach (var type in components) AddComponent(type);
    }

    internal GameObject(string name, Engine engine, Scene? scene, bool rect = false)
    {
        this.engine = engine;
        _name = name;
        _scene = scene ?? engine.Scenes.CreationScene;
        var t = rect ? new RectTransform() : new Transform();
        t.gameObject = this;
        _components.Add(t);
        transform = t;
        _scene.AddRoot(this);
    }

    /// <summary>Creates a user-interface object (with a <see cref="RectTransform"/>) under <paramref name="parent"/>.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, Engine.Current, parent?.gameObject._scene, rect: true);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    public override string name
    {
        get => _name;
        set => _name = value;
    }

    public string tag { get; set; } = "Untagged";

    public int layer { get; set; }

    /// <summary>Kept for authored data; it has no effect.</summary>
    public bool isStatic { get; set; }

    public Transform transform { get; internal set; }

    public RectTransform? rectTransform => transform as RectTransform;

    public Scene scene => _scene;

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and its scene activated.</summary>
    public bool activeInHierarchy => _activeSelf && !_destroyed && (transform.parent is { } p ? p.gameObject.activeInHierarchy : _scene.IsActivated);

    public bool CompareTag(string value) => tag == value;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var before = activeInHierarchy;
        _activeSelf = value;
        if (_drawablesBelow > 0) InvalidateDrawn();
        engine.Lifecycle.OnHierarchyActiveChanged(this, before);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (type == typeof(RectTransform))
        {
            if (transform is RectTransform existing) return existing;
            return ConvertToRectTransform();
        }
        if (typeof(Transform).IsAssignableFrom(type)) return transform;
        var component = (Component)Activator.CreateInstance(type)!;
        component.gameObject = this;
        _components.Add(component);
        OnComponentAttached(component);
        engine.Lifecycle.OnComponentAdded(component);
        return component;
    }

    private RectTransform ConvertToRectTransform()
    {
        var old = transform;
        var rt = new RectTransform { gameObject = this };
        rt.TakeOver(old);
        _components[0] = rt;
        transform = rt;
        foreach (var c in _components) c._transform = null;
        old._destroyed = true;
        return rt;
    }

    internal static bool IsDrawable(Component c) => c is Renderer or Camera;

    /// <summary>Counts a component just listed on this object; its ancestors must already be linked.</summary>
    internal void OnComponentAttached(Component c) => CountDrawable(c, +1);

    /// <summary>Uncounts a component at its destruction, while its object is still linked.</summary>
    internal void OnComponentFinished(Component c) => CountDrawable(c, -1);

    private void CountDrawable(Component c, int sign)
    {
        if (!IsDrawable(c)) return;
        _drawables += sign;
        for (var t = transform; t != null; t = t._parent)
        {
            var go = t.gameObject;
            go._drawablesBelow += sign;
            go.MarkDrawn();
        }
    }

    /// <summary>
    /// Something here that the world pass reads changed: this object's list and its ancestors' are found again. The
    /// marks go all the way up, as a marked object the pass skipped (inactive) can sit below a list it kept.
    /// </summary>
    internal void InvalidateDrawn()
    {
        for (var t = transform; t != null; t = t._parent) t.gameObject.MarkDrawn();
    }

    /// <summary>A root tells its scene when its list goes stale, so the scene finds again only the roots that changed.</summary>
    private void MarkDrawn()
    {
        if (_drawnValid && transform._parent is null) _scene.OnRootMarked(this);
        _drawnValid = false;
    }

    /// <summary>Moves this subtree's count off (-1) or onto (+1) the ancestors above it.</summary>
    internal void CountInAncestors(int sign)
    {
        var n = _drawablesBelow * sign;
        if (n == 0) return;
        for (var t = transform._parent; t != null; t = t._parent) t.gameObject._drawablesBelow += n;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c._destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c._destroyed && c is T t) list.Add(t);
        return [.. list];
    }

    /// <summary>Components in creation order, the transform first.</summary>
    public IReadOnlyList<Component> Components => _components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in transform._children)
            if (child.gameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components)
            if (!c._destroyed && c is T t) list.Add(t);
        foreach (var child in transform._children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The nearest component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            if (t.gameObject.GetComponent<T>() is { } found) return found;
        }
        return null;
    }

    /// <summary>The first active object with this name, in listing order.</summary>
    public static GameObject? Find(string name) => FindActive(go => go.name == name, 1) is [var go] ? go : null;

    public static GameObject? FindWithTag(string tag) => FindActive(go => go.tag == tag, 1) is [var go] ? go : null;

    public static GameObject[] FindGameObjectsWithTag(string tag) => [.. FindActive(go => go.tag == tag)];

    private static List<GameObject> FindActive(Func<GameObject, bool> match, int limit = int.MaxValue)
    {
        var found = new List<GameObject>();
        Engine.Current.Scenes.CollectActiveObjects(match, found, limit);
        return found;
    }
}
