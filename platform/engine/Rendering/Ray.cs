using System.Numerics;

namespace Vallorin.Engine;

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + Vector3.Normalize(direction) * distance;
}

/// <summary>A plane through the points p with dot(normal, p) + distance = 0.</summary>
public readonly record struct Plane(Vector3 normal, float distance)
{
    public Plane(Vector3 inNormal, Vector3 inPoint) : this(Vector3.Normalize(inNormal), -Vector3.Dot(Vector3.Normalize(inNormal), inPoint)) { }

    /// <summary>The distance along the ray to the plane; false when the ray is parallel or points away.</summary>
    public bool Raycast(Ray ray, out float enter)
    {
        var dir = Vector3.Normalize(ray.direction);
        var denom = Vector3.Dot(dir, normal);
        var num = -Vector3.Dot(ray.origin, normal) - distance;
        if (MathF.Abs(denom) < 1e-6f)
        {
            enter = 0;
            return false;
        }
        enter = num / denom;
        return enter > 0;
    }
}
