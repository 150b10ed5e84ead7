/*
 * Turns a screen point into a world point on a rectangle's plane, then into the rectangle's local
 * space, and tests it against the bounds. Each method builds on the one before, so a failed plane
 * hit makes the later ones return false too. Only the last checks the rectangle's edges; the
 * conversions also succeed outside them.
 */
using System.Numerics;

namespace Vallorin.Engine.UI;

/// <summary>Screen-point conversions for rectangles: with no camera (overlay canvases) screen pixels are world units.</summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        if (camera is null)
        {
            worldPoint = new Vector3(screenPoint, rect.position.Z);
            return true;
        }
        var normal = Vector3.Transform(Vector3.UnitZ, rect.rotation);
        var ray = camera.ScreenPointToRay(screenPoint);
        var direction = Vector3.Normalize(ray.direction);
        var facing = Vector3.Dot(direction, normal);
        // A ray almost parallel to the plane would divide by nearly zero, so it gets -1 and shares
        // the failure path of planes behind the ray's origin.
        var enter = MathF.Abs(facing) < 1e-6f ? -1 : Vector3.Dot(rect.position - ray.origin, normal) / facing;
        if (enter < 0)
        {
            worldPoint = Vector3.Zero;
            return false;
        }
        worldPoint = ray.origin + direction * enter;
        return true;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);
}
