using System.Numerics;

namespace Vallorin.Engine.UI;

/// <summary>Screen-point conversions for rectangles on screen-overlay canvases (no camera).</summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint)
    {
        var local = rect.InverseTransformPoint(new Vector3(screenPoint, 0));
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector3 worldPoint)
    {
        worldPoint = new Vector3(screenPoint, rect.position.Z);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, object? camera = null)
    {
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local);
        return rect.rect.Contains(local);
    }
}
