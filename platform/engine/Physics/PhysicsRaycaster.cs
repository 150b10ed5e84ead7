/*
 * Casts a ray from the camera on this object through the pointer and appends a result for each hit
 * under the mask, or nothing when that camera is missing or inactive.
 */
using Vallorin.Engine.EventSystems;

namespace Vallorin.Engine;

/// <summary>On a camera: pointer hits on scene colliders, ordered by distance, so units and the ground take pointer events.</summary>
public sealed class PhysicsRaycaster : EventSystems.BaseRaycaster
{
    public int eventMask = Physics.AllLayers;

    public override Camera? eventCamera => GetComponent<Camera>();

    public override int sortOrderPriority => int.MinValue / 2;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var camera = eventCamera;
        if (camera is null || !camera.isActiveAndEnabled) return;
        var ray = camera.ScreenPointToRay(eventData.position);
        // The direction has length 1 along forward, so a slanted ray travels further to the far
        // plane: about 1155 for far 1000 at the top centre of a 60 degree view.
        var far = camera.farClipPlane * ray.direction.Length();
        foreach (var hit in Physics.RaycastAll(ray, far, eventMask))
        {
            resultAppendList.Add(new RaycastResult
            {
                gameObject = hit.collider.gameObject,
                module = this,
                distance = hit.distance,
                worldPosition = hit.point,
                screenPosition = eventData.position,
                sortingOrder = int.MinValue / 2,
            });
        }
    }
}
