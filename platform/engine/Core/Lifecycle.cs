using System.Runtime.InteropServices;

namespace Vallorin.Engine;

/// <summary>Delivers the component callbacks in the engine's order and carries out destruction.</summary>
internal sealed class Lifecycle(Engine engine)
{
    private readonly List<Behaviour> _live = [];
    // The live behaviours that override each frame callback, in the order they woke.
    private readonly List<Behaviour> _updaters = [];
    private readonly List<Behaviour> _lateUpdaters = [];
    private readonly List<Behaviour> _fixedUpdaters = [];
    // Frame passes running (a callback can run a frame). While one runs, the lists only grow at their ends.
    private int _passes;
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<EngineObject> _destroyQueue = [];
    // Destroyed behaviours still in the lists above: they leave in one sweep, as a removal each searched lists as long
    // as every behaviour ever woken. Every walk of the lists skips the destroyed, so the sweep waits until they are a
    // sixteenth of the lists: a battle destroys a few effects every frame, and a sweep a frame walked tens of thousands.
    private int _destroyedListed;
    private const int SweepShare = 16;

    public void OnComponentAdded(Component c)
    {
        if (!c.gameObject.activeInHierarchy) return;
        Wake(c);
        Enable(c);
    }

    public void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b._awoken || b._destroyed || !b.gameObject.activeInHierarchy) return;
        if (b.enabled) Enable(b);
        else Disable(b);
    }

    /// <summary>Called after an object's own flag, parent or scene changed, with its previous hierarchy state.</summary>
    public void OnHierarchyActiveChanged(GameObject go, bool wasActive)
    {
        var now = go.activeInHierarchy;
        if (now == wasActive) return;
        Walk(go, now);
    }

    /// <summary>Activates every root of a scene that just became part of the world.</summary>
    public void ActivateScene(Scene scene)
    {
        foreach (var root in scene.GetRootObjects())
            if (root.activeInHierarchy) Walk(root, true);
    }

    // The walks below go over copies of the lists, as callbacks may add, remove or reparent; the copies are pooled.
    private void Walk(GameObject go, bool activating)
    {
        if (activating) ActivateObject(go);
        else DeactivateObject(go);
        var children = ReferenceLists.Rent(go.transform._children, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = children[i];
                if (child.gameObject.activeSelf && !child._destroyed) Walk(child.gameObject, activating);
            }
        }
        finally
        {
            ReferenceLists.Return(children, count);
        }
    }

    private void ActivateObject(GameObject go)
    {
        var components = ReferenceLists.Rent(go._components, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (!go.activeInHierarchy) return;
                if (c._destroyed) continue;
                Wake(c);
                Enable(c);
            }
        }
        finally
        {
            ReferenceLists.Return(components, count);
        }
    }

    private void DeactivateObject(GameObject go)
    {
        engine.Routines.StopAllOnObject(go);
        var components = ReferenceLists.Rent(go._components, out var count);
        try
        {
            for (var i = 0; i < count; i++)
                if (components[i] is Behaviour b) Disable(b);
        }
        finally
        {
            ReferenceLists.Return(components, count);
        }
    }

    private void Wake(Component c)
    {
        if (c._awoken) return;
        c._awoken = true;
        if (c is not Behaviour b) return;
        _live.Add(b);
        var frame = FrameCallbacks.Of(b.GetType());
        if ((frame & FrameCallback.Update) != 0) _updaters.Add(b);
        if ((frame & FrameCallback.LateUpdate) != 0) _lateUpdaters.Add(b);
        if ((frame & FrameCallback.FixedUpdate) != 0) _fixedUpdaters.Add(b);
        Call(b, "Awake", b.Awake);
    }

    private void Enable(Component c)
    {
        if (c is not Behaviour b || !b.enabled || b._enableCalled || b._destroyed || !b.gameObject.activeInHierarchy) return;
        b._enableCalled = true;
        Call(b, "OnEnable", b.OnEnable);
        if (b._started || b._startPending) return;
        b._startPending = true;
        _pendingStart.Add(b);
    }

    private void Disable(Behaviour b)
    {
        if (!b._enableCalled) return;
        b._enableCalled = false;
        Call(b, "OnDisable", b.OnDisable);
    }

    public void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        var batch = ReferenceLists.Rent(_pendingStart, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var b = batch[i];
                if (b._started || b._destroyed || !b._enableCalled) continue;
                b._started = true;
                Call(b, "Start", b.Start);
            }
        }
        finally
        {
            ReferenceLists.Return(batch, count);
        }
        _pendingStart.RemoveAll(LeavesPendingStart);
    }

    // Started, destroyed or disabled: out of the list, and listed again by its next enable if it has not started.
    private static readonly Predicate<Behaviour> LeavesPendingStart = b =>
    {
        if (!b._started && !b._destroyed && b._enableCalled) return false;
        b._startPending = false;
        return true;
    };

    public void RunUpdate() => RunEach(_updaters, FrameCallback.Update);

    public void RunLateUpdate() => RunEach(_lateUpdaters, FrameCallback.LateUpdate);

    public void RunFixedUpdate() => RunEach(_fixedUpdaters, FrameCallback.FixedUpdate);

    /// <summary>
    /// Calls one frame callback on the list as it stood when the pass began, so behaviours added or destroyed meanwhile
    /// do not disturb the pass. Nothing removes from the lists while a pass runs (the sweep waits) and wakes append, so
    /// the entries before the count taken at the start stay as they were, in the array read at the start even if the
    /// list grows into a new one: no copy is needed.
    /// </summary>
    private void RunEach(List<Behaviour> list, FrameCallback callback)
    {
        SweepDestroyed();
        var entries = CollectionsMarshal.AsSpan(list);
        if (entries.Length == 0) return;
        _passes++;
        try
        {
            foreach (var b in entries)
                if (b._started && b._enableCalled && !b._destroyed) Call(b, callback);
        }
        finally
        {
            _passes--;
        }
    }

    private void Call(Behaviour b, FrameCallback callback)
    {
        try
        {
            switch (callback)
            {
                case FrameCallback.Update:
                    b.Update();
                    break;
                case FrameCallback.LateUpdate:
                    b.LateUpdate();
                    break;
                default:
                    b.FixedUpdate();
                    break;
            }
        }
        catch (Exception e)
        {
            LogFailure(b, callback.ToString(), e);
        }
    }

    private void SweepDestroyed()
    {
        if (_passes > 0 || _destroyedListed == 0 || _destroyedListed * SweepShare < _live.Count) return;
        _destroyedListed = 0;
        _live.RemoveAll(IsDestroyed);
        _updaters.RemoveAll(IsDestroyed);
        _lateUpdaters.RemoveAll(IsDestroyed);
        _fixedUpdaters.RemoveAll(IsDestroyed);
    }

    private static readonly Predicate<Behaviour> IsDestroyed = b => b._destroyed;

    public void BroadcastQuit()
    {
        SweepDestroyed();
        foreach (var b in _live.ToArray())
            if (!b._destroyed) Call(b, "OnApplicationQuit", b.OnApplicationQuit);
    }

    public void BroadcastFocus(bool focus)
    {
        SweepDestroyed();
        foreach (var b in _live.ToArray())
            if (b._enableCalled && !b._destroyed) Call(b, "OnApplicationFocus", () => b.OnApplicationFocus(focus));
    }

    public void QueueDestroy(EngineObject obj)
    {
        if (obj._destroyPending) return;
        obj._destroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>End-of-frame destruction; objects destroyed by an OnDestroy are handled in the same pass.</summary>
    public void ProcessDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = ReferenceLists.Rent(_destroyQueue, out var count);
            _destroyQueue.Clear();
            try
            {
                for (var i = 0; i < count; i++) DestroyNow(batch[i]);
            }
            finally
            {
                ReferenceLists.Return(batch, count);
            }
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj._destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                engine.Log.Write(LogLevel.Error, $"Destroying the transform of '{t.name}' is not allowed; destroy the object instead.");
                obj._destroyPending = false;
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.activeInHierarchy) Walk(go, false);
        DestroyTree(go);
        // The tree's renderers and cameras left its ancestors' counts one by one; anything left over leaves now.
        go.CountInAncestors(-1);
        var t = go.transform;
        if (t._parent != null) ReferenceLists.Remove(t._parent._children, t);
        else go._scene.RemoveRoot(go);
        t._parent = null;
        t.InvalidateWorld();
    }

    private void DestroyTree(GameObject go)
    {
        go._destroyed = true;
        var components = ReferenceLists.Rent(go._components, out var count);
        try
        {
            for (var i = 0; i < count; i++) FinishComponent(components[i]);
        }
        finally
        {
            ReferenceLists.Return(components, count);
        }
        var children = ReferenceLists.Rent(go.transform._children, out count);
        try
        {
            for (var i = 0; i < count; i++) DestroyTree(children[i].gameObject);
        }
        finally
        {
            ReferenceLists.Return(children, count);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b) Disable(b);
        FinishComponent(c);
        ReferenceLists.Remove(c.gameObject._components, c);
    }

    private void FinishComponent(Component c)
    {
        if (c._destroyed) return;
        c._destroyed = true;
        c._gameObject?.OnComponentFinished(c);
        if (c is not Behaviour b) return;
        engine.Routines.StopAll(b);
        engine.Timers.Cancel(b);
        // A destroyed behaviour still waiting for its Start leaves that list at the next start pass, which skips it.
        if (b._awoken) Call(b, "OnDestroy", b.OnDestroy);
        // Only a woken behaviour was listed; the sweep drops it from every list.
        if (b._awoken) _destroyedListed++;
    }

    private void Call(Behaviour b, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            LogFailure(b, what, e);
        }
    }

    private void LogFailure(Behaviour b, string what, Exception e) =>
        engine.Log.Write(LogLevel.Error, $"{b.GetType().Name}.{what} on '{(b._gameObject?.name ?? "?")}' failed: {e}");
}
