namespace Vallorin.Engine.EventSystems;

/// <summary>Something pointers can hit: a canvas's graphics, or scene objects seen by a camera. Registered while enabled.</summary>
public abstract class BaseRaycaster : Behaviour
{
    /// <summary>The camera of the hits; null for screen-overlay canvases.</summary>
    public virtual Camera? eventCamera => null;

    /// <summary>Draw order among ray casters: larger is on top.</summary>
    public virtual int sortOrderPriority => 0;

    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    protected internal override void OnEnable() => gameObject.engine.Events.RegisterRaycaster(this);

    protected internal override void OnDisable() => gameObject.engine.Events.UnregisterRaycaster(this);
}
