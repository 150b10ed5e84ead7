/*
 * Turns a pointer position into hits on the canvas of its own object. Raycast takes the items the
 * engine's Ui collects for that canvas, drops those that fail a flag, rectangle, clip or shape
 * test, and appends the rest with the depth and sorting order needed to rank them.
 */
using System.Numerics;
using Vallorin.Engine.EventSystems;

namespace Vallorin.Engine.UI;

/// <summary>Finds the graphics of its canvas under a pointer, honouring raycast targets, masks and canvas groups.</summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    public bool ignoreReversedGraphics = true;

    private Canvas? Canvas => GetComponent<Canvas>();

    public override Camera? eventCamera => Canvas is { renderMode: not RenderMode.ScreenSpaceOverlay } c ? c.worldCamera : null;

    public override int sortOrderPriority => Canvas?.sortingOrder ?? 0;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var canvas = Canvas;
        // A nested canvas adds no hits of its own; the walk starts from root canvases.
        if (canvas is null || !canvas.isActiveAndEnabled || !canvas.isRootCanvas) return;
        var point = eventData.position;
        var items = gameObject.engine.Ui.Collect(canvas);
        // Runs backwards, so the items collected last are appended first.
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var g = item.Graphic;
            if (!g.raycastTarget || !item.BlocksRaycasts || !item.ScreenRect.Contains(point)) continue;
            // An item without a clip rectangle skips this test.
            if (item.Clip is { } clip && !clip.Contains(point)) continue;
            if (!g.IsRaycastLocationValid(point, item.ScreenRect)) continue;
            resultAppendList.Add(new RaycastResult
            {
                gameObject = g.gameObject,
                module = this,
                depth = g.depth,
                sortingOrder = canvas.sortingOrder,
                worldPosition = new Vector3(point, 0),
                screenPosition = point,
            });
        }
    }
}
