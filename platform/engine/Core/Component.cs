using Vallorin.Engine.UI;

namespace Vallorin.Engine;

/// <summary>A part of a <see cref="GameObject"/>. Fields declared by subclasses are copied by <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/>.</summary>
public abstract class Component : EngineObject
{
    [NonSerialized] internal GameObject? _gameObject;

    // Lifecycle state kept by the engine.
    [NonSerialized] internal bool _awoken;
    [NonSerialized] internal bool _enableCalled;
    [NonSerialized] internal bool _started;

    // The object's transform, kept after the first read: the world pass and the views read it for thousands of
    // components a frame, and this spares a visit to the object. Forgotten when the object or its transform changes.
    [NonSerialized] internal Transform? _transform;

    public GameObject gameObject
    {
        get => _gameObject ?? throw new InvalidOperationException("component is not attached to an object");
        internal set
        {
            _gameObject = value;
            _transform = null;
        }
    }

    public Transform transform => _transform ??= gameObject.transform;

    public RectTransform? rectTransform => gameObject.transform as RectTransform;

    public override string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string value) => gameObject.tag == value;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Whether the engine should deliver enable, update and disable callbacks now.</summary>
    internal virtual bool IsEnabledForCallbacks => true;
}
