using System.Numerics;

namespace Vallorin.Engine.EventSystems;

/// <summary>Data of any event-system event; <see cref="Use"/> marks it handled.</summary>
public class BaseEventData(EventSystem eventSystem)
{
    public EventSystem eventSystem { get; } = eventSystem;
    public bool used { get; private set; }
    public void Use() => used = true;
    public void Reset() => used = false;
    public GameObject? selectedObject => eventSystem.currentSelectedGameObject;
}

/// <summary>The state of one pointer (and one button) across a press.</summary>
public sealed class PointerEventData(EventSystem eventSystem) : BaseEventData(eventSystem)
{
    public int pointerId { get; set; }
    public MouseButton button { get; set; }
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; set; }
    public float clickTime { get; set; }

    /// <summary>The object that took the press (its pointer-down handler, or the click handler).</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>The object under the pointer at press time, whether or not it handles anything.</summary>
    public GameObject? rawPointerPress { get; set; }
    /// <summary>The object receiving drag events; clearing it in a potential-drag or begin-drag handler refuses the drag.</summary>
    public GameObject? pointerDrag { get; set; }
    public GameObject? pointerEnter { get; set; }
    public List<GameObject> hovered { get; } = [];

    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Cameras of the ray casts; null for screen-overlay canvases.</summary>
    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;
    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;

    public bool IsPointerMoving() => delta.LengthSquared() > 0;
}
