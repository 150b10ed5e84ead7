using System.Numerics;

namespace Vallorin.Engine;

/// <summary>View-physics queries over the enabled colliders of active objects (presentation only).</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first; equal distances keep listing order.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Cast(ray, 0, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = Cast(ray, 0, maxDistance, layerMask);
        hit = hits.Length > 0 ? hits[0] : default;
        return hits.Length > 0;
    }

    /// <summary>Fills <paramref name="results"/> with the hits of a sphere moved along the ray; answers how many were written.</summary>
    public static int SphereCastNonAlloc(Ray ray, float radius, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = Cast(ray, radius, maxDistance, layerMask);
        var n = Math.Min(hits.Length, results.Length);
        Array.Copy(hits, results, n);
        return n;
    }

    private static RaycastHit[] Cast(Ray ray, float radius, float maxDistance, int layerMask)
    {
        var direction = Vector3.Normalize(ray.direction);
        var hits = new List<RaycastHit>();
        foreach (var c in Engine.Current.Scenes.EnumerateComponents<Collider>(includeInactive: false))
        {
            if (!c.enabled || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (!c.Intersect(ray.origin, direction, radius, out var distance, out var normal) || distance > maxDistance) continue;
            hits.Add(new RaycastHit { collider = c, distance = distance, point = ray.origin + direction * distance, normal = normal });
        }
        return [.. hits.Select((h, i) => (h, i)).OrderBy(x => x.h.distance).ThenBy(x => x.i).Select(x => x.h)];
    }
}
