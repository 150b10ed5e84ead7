/*
 * Turns each input snapshot into pointer events on scene objects. Process runs ProcessPointer for
 * the mouse buttons and then for each touch; that call casts rays, updates enter and exit, and
 * compares the pressed state with the previous run's to choose between Press, Release and Drag.
 * The PointerEventData kept per pointer id and button carries press, drag and hover state from one
 * run to the next. Ray casters join through RegisterRaycaster, and ExecuteEvents finds and calls
 * the handlers.
 */
using System.Numerics;

namespace Vallorin.Engine.EventSystems;

/// <summary>
/// One engine's pointer events: ray casts in draw order, then down, up, click, enter, exit, potential drag, begin
/// drag, drag, end drag and scroll, per pointer. The mouse is pointer 0 (left button primary); touches keep their ids.
/// </summary>
public sealed class EventSystem
{
    private readonly Engine _engine;
    private readonly List<BaseRaycaster> _raycasters = [];
    private readonly Dictionary<(int Id, MouseButton Button), PointerEventData> _pointers = [];
    /// <summary>
    /// The pressed state from each pointer's last ProcessPointer call; a difference from it is what
    /// makes a press or a release. A missing key reads as not pressed.
    /// </summary>
    private readonly Dictionary<(int Id, MouseButton Button), bool> _wasPressed = [];
    /// <summary>
    /// Hits of the latest cast made by ProcessPointer, topmost first. They outlive the call so that
    /// the other mouse buttons can use the first one's cast.
    /// </summary>
    private readonly List<RaycastResult> _hits = [];
    private readonly List<(int Id, MouseButton Button)> _keyScratch = [];
    private List<BaseRaycaster>? _casterScratch = [];
    private List<RaycastResult>? _hitScratch = [];
    private List<RankedHit>? _rankScratch = [];

    internal EventSystem(Engine engine) => _engine = engine;

    public static EventSystem current => Engine.Current.Events;

    /// <summary>Pointer events are processed only while enabled.</summary>
    public bool enabled { get; set; } = true;

    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>Movement in pixels that turns a press into a drag: 10 px at 96 DPI, scaled by the screen's DPI.</summary>
    public int pixelDragThreshold => (int)MathF.Round(10f * MathF.Max(1f, _engine.Backend.Window.Dpi) / 96f);

    public IReadOnlyList<BaseRaycaster> Raycasters => _raycasters;

    internal void RegisterRaycaster(BaseRaycaster r)
    {
        // A caster listed twice would be cast twice and double its hits.
        if (!_raycasters.Contains(r)) _raycasters.Add(r);
    }

    internal void UnregisterRaycaster(BaseRaycaster r) => _raycasters.Remove(r);

    public void SetSelectedGameObject(GameObject? selected, BaseEventData? eventData = null)
    {
        if (selected == currentSelectedGameObject) return;
        var data = eventData ?? new BaseEventData(this);
        var previous = currentSelectedGameObject;
        // Set before either event is sent, so a deselect handler that reads the property already
        // sees the new selection.
        currentSelectedGameObject = selected;
        ExecuteEvents.Execute(previous, data, ExecuteEvents.deselectHandler);
        ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
    }

    /// <summary>Every hit of every enabled ray caster, topmost first: caster order, then depth, then distance; ties keep registration order.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        // Scratch buffers are taken while in use, so a caster or caller that ray casts again gets fresh ones.
        var casters = _casterScratch ?? [];
        var all = _hitScratch ?? [];
        var ranked = _rankScratch ?? [];
        _casterScratch = null;
        _hitScratch = null;
        _rankScratch = null;
        try
        {
            // Walks a copy, because a Raycast may enable or disable casters and so change
            // _raycasters. Whether a caster is enabled is checked when its turn comes.
            casters.AddRange(_raycasters);
            foreach (var r in casters)
                if (r.isActiveAndEnabled) r.Raycast(eventData, all);
            // List.Sort is not stable, so the position in cast order is kept as the last
            // tie-break. A hit without a module ranks as priority 0.
            for (var i = 0; i < all.Count; i++) ranked.Add(new RankedHit(all[i], all[i].module?.sortOrderPriority ?? 0, i));
            ranked.Sort(TopmostFirst);
            foreach (var x in ranked) raycastResults.Add(x.Hit);
        }
        finally
        {
            // The next call adds to these lists without clearing them, so they must go back empty,
            // even when a caster throws.
            casters.Clear();
            all.Clear();
            ranked.Clear();
            _casterScratch = casters;
            _hitScratch = all;
            _rankScratch = ranked;
        }
    }

    private readonly record struct RankedHit(RaycastResult Hit, int Priority, int Index);

    /// <summary>
    /// Larger priority, sortingOrder and depth come first, hence b before a; smaller distance comes
    /// first. A priority 1 hit at distance 50 beats a priority 0 hit at distance 2, since distance
    /// counts only when the three keys before it are equal.
    /// </summary>
    private static readonly Comparison<RankedHit> TopmostFirst = static (a, b) =>
    {
        var c = b.Priority.CompareTo(a.Priority);
        if (c == 0) c = b.Hit.sortingOrder.CompareTo(a.Hit.sortingOrder);
        if (c == 0) c = b.Hit.depth.CompareTo(a.Hit.depth);
        if (c == 0) c = a.Hit.distance.CompareTo(b.Hit.distance);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    /// <summary>Whether the pointer (the mouse by default) is over an object that a ray caster hits.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0) => GetPointerData(pointerId)?.pointerEnter != null;

    /// <summary>The pointer data of a pointer id and button (the mouse's left button is (0, Left)).</summary>
    public PointerEventData? GetPointerData(int pointerId, MouseButton button = MouseButton.Left) =>
        _pointers.TryGetValue((pointerId, button), out var d) ? d : null;

    internal void Process()
    {
        // Nothing is recorded while disabled, so a button let go in that time still counts as
        // pressed and gets its release on the next enabled run.
        if (!enabled) return;
        var input = _engine.Input;
        var snapshot = input.Current;
        if (snapshot.MousePresent)
        {
            // One ray cast serves all three buttons: they share the position.
            var hitsCast = false;
            for (var b = 0; b < 3; b++)
            {
                var button = (MouseButton)b;
                // The wheel goes with the left button alone; passed to all three, one turn would
                // send three scroll events.
                ProcessPointer(0, button, snapshot.MousePosition, snapshot.MouseButtons[b], button == MouseButton.Left ? snapshot.MouseWheel : Vector2.Zero, hitsCast);
                hitsCast = true;
            }
        }
        foreach (var touch in snapshot.Touches) ProcessPointer(touch.PointerId, MouseButton.Left, touch.Position, touch.Pressed, Vector2.Zero, false);
        _keyScratch.Clear();
        // The keys are copied because the loop removes entries from _pointers.
        _keyScratch.AddRange(_pointers.Keys);
        foreach (var key in _keyScratch)
        {
            // Entries with id 0 are kept even when no mouse is present; others last as long as
            // their touch is in the snapshot.
            if (key.Id == 0 || HasTouch(snapshot, key.Id)) continue;
            // A touch that disappeared while pressed is released where it was last seen.
            var data = _pointers[key];
            // Goes through the normal release path, so pointer up, click and end drag can still be
            // sent before the exit events and the removal below.
            if (_wasPressed.GetValueOrDefault(key)) ProcessPointer(key.Id, key.Button, data.position, false, Vector2.Zero, false);
            HandleEnterExit(data, null);
            _pointers.Remove(key);
            _wasPressed.Remove(key);
        }
        _keyScratch.Clear();
    }

    private static bool HasTouch(InputSnapshot snapshot, int pointerId)
    {
        foreach (var t in snapshot.Touches)
            if (t.PointerId == pointerId) return true;
        return false;
    }

    /// <summary>One pointer's events; <paramref name="reuseHits"/> keeps the hits of the previous call (same pointer and position).</summary>
    private void ProcessPointer(int id, MouseButton button, Vector2 position, bool pressed, Vector2 wheel, bool reuseHits)
    {
        var key = (id, button);
        var isNew = !_pointers.TryGetValue(key, out var data);
        if (isNew)
        {
            data = new PointerEventData(this) { pointerId = id, button = button, position = position };
            _pointers[key] = data;
        }
        data!.Reset();
        // Needs the old position, so it comes before the assignment below. A new pointer has no
        // earlier position and starts with no movement.
        data.delta = isNew ? Vector2.Zero : position - data.position;
        data.position = position;
        data.scrollDelta = wheel;

        if (!reuseHits) RaycastAll(data, _hits);
        data.pointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        var target = data.pointerCurrentRaycast.gameObject;

        // Hover is tracked in the left button's data alone, or each enter and exit would be sent
        // once per button. The other buttons' pointerEnter therefore stays null.
        if (button == MouseButton.Left) HandleEnterExit(data, target);

        var was = _wasPressed.GetValueOrDefault(key);
        _wasPressed[key] = pressed;
        if (pressed && !was) Press(data, target);
        if (!pressed && was) Release(data, target);
        if (pressed) Drag(data);

        if (wheel != Vector2.Zero && target != null) ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.scrollHandler);
    }

    private void Press(PointerEventData data, GameObject? target)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;

        // A press can clear the selection but does not set one. Pressing a child of the selected
        // object keeps it selected, as the search climbs to the same ISelectHandler.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(target);
        if (selectable != currentSelectedGameObject) SetSelectedGameObject(null, data);

        // An object that handles clicks but not pointer down still becomes the pressed object,
        // without which Release would send it no click.
        var pressed = ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        data.clickCount = pressed != null && pressed == data.pointerPress && _engine.Time.unscaledTime - data.clickTime < 0.3f ? data.clickCount + 1 : 1;
        data.clickTime = _engine.Time.unscaledTime;
        data.pointerPress = pressed;
        data.rawPointerPress = target;

        // Only a candidate so far: Drag decides when the drag begins. Since Drag runs right after
        // Press, clearing useDragThreshold during initializePotentialDrag starts it in the same
        // run.
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private void Release(PointerEventData data, GameObject? target)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        // Both ends are compared by handler, not by the object hit: pressing a button's label and
        // releasing on its icon clicks if both lead up to the button.
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (data.pointerPress != null && data.pointerPress == clickHandler && data.eligibleForClick)
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        if (data.pointerDrag != null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);

        // Cleared after the events, so the handlers above can still read what was pressed and
        // dragged.
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.dragging = false;
        data.pointerDrag = null;
    }

    private void Drag(PointerEventData data)
    {
        if (data.pointerDrag is null) return;
        if (!data.dragging)
        {
            // Compares squares to avoid a root. With a threshold of 10, a move of (6, 8) gives 36
            // + 64 = 100 and starts the drag; (6, 7) gives 85 and does not.
            var moved = (data.pressPosition - data.position).LengthSquared() >= (float)pixelDragThreshold * pixelDragThreshold;
            if (data.useDragThreshold && !moved) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            // A begin drag handler may clear pointerDrag to refuse the drag; dragging then stays
            // false and no end drag follows.
            if (data.pointerDrag is null) return;
            data.dragging = true;
            data.eligibleForClick = false;
        }
        // When another object takes the drag, the pressed one gets its pointer up now. Clearing
        // pointerPress keeps Release from sending it a second one.
        if (data.pointerPress != null && data.pointerPress != data.pointerDrag)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        if (data.IsPointerMoving()) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    /// <summary>
    /// Sends exits from the old object upwards, then enters from the new one upwards, both stopping
    /// below their common ancestor. Moving from Panel/A to Panel/B exits A and enters B, while
    /// Panel gets neither. The hovered list holds the objects entered and not yet exited.
    /// </summary>
    private static void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        if (target is null || data.pointerEnter is null)
        {
            foreach (var h in data.hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (target is null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (data.pointerEnter == target && target != null) return;

        // Null when nothing was hovered or the trees are separate; the walks below then run up to
        // the root.
        var common = CommonRoot(data.pointerEnter, target);
        if (data.pointerEnter != null)
        {
            for (var t = data.pointerEnter.transform; t != null && t.gameObject != common; t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = target;
        for (var t = target?.transform; t != null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    /// <summary>
    /// The nearest object that is, or is above, both a and b. IsChildOf counts a transform as its
    /// own child, so a parent and its child give the parent.
    /// </summary>
    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.transform; x != null; x = x.parent)
            if (b.transform.IsChildOf(x)) return x.gameObject;
        return null;
    }
}
