using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Vallorin.Engine;

/// <summary>Base of objects and components: naming, destruction, copies and finds.</summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;
    private readonly int _instanceId = Interlocked.Increment(ref _nextInstanceId);

    internal bool _destroyed;
    internal bool _destroyPending;

    public abstract string name { get; set; }

    /// <summary>True once the object (or the component) has been destroyed; destroyed objects must not be used.</summary>
    public bool IsDestroyed => _destroyed;

    public int GetInstanceID() => _instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys at the end of the frame, or after <paramref name="seconds"/> of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float seconds = 0f)
    {
        if (obj is null || obj._destroyed) return;
        var engine = EngineOf(obj);
        if (seconds > 0) engine.Timers.Schedule(null, () => Destroy(obj), seconds, 0, scaled: true);
        else engine.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys at once, for the rare case where the previous instance must be gone before the caller goes on.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        EngineOf(obj).Lifecycle.DestroyNow(obj);
    }

    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject =>
        ObjectCopier.Copy(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = ObjectCopier.Copy(original, parent, worldPositionStays: false);
        var t = copy switch { GameObject g => g.transform, Component c => c.transform, _ => null };
        if (t != null)
        {
            t.position = position;
            t.rotation = rotation;
        }
        return copy;
    }

    /// <summary>Moves the object's root into the persistent scene, which survives every scene change.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null) return;
        var root = go.transform.root.gameObject;
        root.engine.Scenes.MoveToPersistent(root);
    }

    /// <summary>First active object's component of type T, in listing order (loaded scenes by index, then the persistent scene).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Engine.Current.Scenes.FindComponent<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        Engine.Current.Scenes.CollectComponents(found, includeInactive);
        return [.. found];
    }

    internal static Engine EngineOf(EngineObject obj) => obj switch
    {
        GameObject g => g.engine,
        Component c => c.gameObject.engine,
        _ => Engine.Current,
    };
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj._destroyed;
}
