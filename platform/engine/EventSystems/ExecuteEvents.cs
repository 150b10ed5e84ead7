/*
 * Delivers one event to the components of a GameObject that implement a given handler interface.
 * The static delegates each bind an interface to its method, and the generic methods use that
 * interface as T to pick components. GetEventHandler climbs the parents until CanHandleEvent
 * accepts an object, ExecuteHierarchy sends to the object found, and Execute makes the calls and
 * contains their failures.
 */
namespace Vallorin.Engine.EventSystems;

/// <summary>Sends an event to the handlers on an object (or its nearest handling ancestor).</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    /// <summary>
    /// The pointer delegates cast the event data, so they must be sent with a PointerEventData;
    /// with a plain BaseEventData the cast throws inside Execute, which logs it as a handler
    /// failure.
    /// </summary>
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = (h, e) => h.OnPointerExit((PointerEventData)e);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = (h, e) => h.OnPointerDown((PointerEventData)e);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = (h, e) => h.OnPointerUp((PointerEventData)e);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = (h, e) => h.OnPointerClick((PointerEventData)e);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = (h, e) => h.OnBeginDrag((PointerEventData)e);
    public static readonly EventFunction<IDragHandler> dragHandler = (h, e) => h.OnDrag((PointerEventData)e);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = (h, e) => h.OnEndDrag((PointerEventData)e);
    public static readonly EventFunction<IScrollHandler> scrollHandler = (h, e) => h.OnScroll((PointerEventData)e);
    /// <summary>
    /// Selection can change without a pointer, so these two take the data as BaseEventData.
    /// </summary>
    public static readonly EventFunction<ISelectHandler> selectHandler = (h, e) => h.OnSelect(e);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = (h, e) => h.OnDeselect(e);

    /// <summary>Calls every active, enabled handler of type T on <paramref name="target"/>; true if any was called.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed) return false;
        var handled = false;
        // Walks a copy, as a handler may add or remove components. IsLive is asked just before
        // each call, so a component that an earlier handler destroyed or disabled is skipped.
        foreach (var c in target._components.ToArray())
        {
            if (c is not T handler || !IsLive(c)) continue;
            // Set before the call: a handler that throws still counts as having handled the event.
            handled = true;
            try
            {
                function(handler, eventData);
            }
            catch (Exception e)
            {
                // Logged and not rethrown, so the remaining handlers run and the caller can finish
                // updating its own state.
                target.engine.Log.Write(LogLevel.Error, $"{typeof(T).Name} on '{target.name}' failed: {e}");
            }
        }
        return handled;
    }

    /// <summary>Sends to the nearest object, from <paramref name="root"/> up, that handles T; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        // Ancestors above the object found do not get the event. The object is returned even if
        // its handler failed.
        var target = GetEventHandler<T>(root);
        if (target != null) Execute(target, eventData, function);
        return target;
    }

    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed) return false;
        foreach (var c in go._components)
            if (c is T && IsLive(c)) return true;
        return false;
    }

    /// <summary>The object itself or its nearest ancestor that handles T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        // Starts at the root object itself; a null root gives null.
        for (var t = root?.transform; t != null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>
    /// A component that is not a Behaviour counts as live until it is destroyed.
    /// </summary>
    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);
}
