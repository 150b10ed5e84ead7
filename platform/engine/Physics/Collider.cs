using System.Numerics;

namespace Vallorin.Engine;

/// <summary>A hit of a view-physics query: the collider, the distance along the ray, the point and the surface normal.</summary>
public struct RaycastHit
{
    public Collider collider;
    public float distance;
    public Vector3 point;
    public Vector3 normal;
    public readonly Transform transform => collider.transform;
}

/// <summary>A presentation-only collision shape on an object's layer (the simulation has its own physics).</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    /// <summary>The distance along a unit-direction ray to the shape; 0 with the ray's origin when it starts inside.</summary>
    internal abstract bool Intersect(Vector3 origin, Vector3 direction, float radius, out float distance, out Vector3 normal);

    /// <summary>A sphere cast against this shape alone, for a caller that knows which shapes it may hit.</summary>
    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var direction = Vector3.Normalize(ray.direction);
        if (!Intersect(ray.origin, direction, radius, out var distance, out var normal) || distance > maxDistance) return false;
        hit = new RaycastHit { collider = this, distance = distance, point = ray.origin + direction * distance, normal = normal };
        return true;
    }

    protected Vector3 WorldCenter(Vector3 center) => transform.TransformPoint(center);

    /// <summary>The largest absolute scale axis: shapes scale uniformly by it.</summary>
    protected float ScaleFactor
    {
        get
        {
            var s = transform.lossyScale;
            return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    internal static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance, out Vector3 normal)
    {
        var oc = origin - center;
        var c = oc.LengthSquared() - radius * radius;
        if (c <= 0)
        {
            distance = 0;
            normal = -direction;
            return true;
        }
        var b = Vector3.Dot(oc, direction);
        var disc = b * b - c;
        if (b > 0 || disc < 0)
        {
            distance = 0;
            normal = Vector3.Zero;
            return false;
        }
        distance = -b - MathF.Sqrt(disc);
        normal = Vector3.Normalize(origin + direction * distance - center);
        return true;
    }
}

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override bool Intersect(Vector3 origin, Vector3 direction, float castRadius, out float distance, out Vector3 normal) =>
        RaySphere(origin, direction, WorldCenter(center), radius * ScaleFactor + castRadius, out distance, out normal);
}

/// <summary>A capsule along its local y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;

    internal override bool Intersect(Vector3 origin, Vector3 direction, float castRadius, out float distance, out Vector3 normal)
    {
        // Sample the axis with spheres: exact at the caps and close along the side, enough for pointer and view queries.
        var r = radius * ScaleFactor + castRadius;
        var half = MathF.Max(0, height * ScaleFactor / 2 - radius * ScaleFactor);
        var axis = transform.TransformDirection(Vector3.UnitY);
        var c = WorldCenter(center);
        var best = float.MaxValue;
        normal = Vector3.Zero;
        const int samples = 9;
        for (var i = 0; i < samples; i++)
        {
            var p = c + axis * (-half + 2 * half * i / (samples - 1));
            if (RaySphere(origin, direction, p, r, out var d, out var n) && d < best)
            {
                best = d;
                normal = n;
            }
        }
        distance = best == float.MaxValue ? 0 : best;
        return best != float.MaxValue;
    }
}

/// <summary>An oriented box; a cast radius grows it on every side.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override bool Intersect(Vector3 origin, Vector3 direction, float castRadius, out float distance, out Vector3 normal)
    {
        var inv = Quaternion.Inverse(transform.rotation);
        var scale = transform.lossyScale;
        var half = new Vector3(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y), MathF.Abs(size.Z * scale.Z)) / 2 + new Vector3(castRadius);
        var o = Vector3.Transform(origin - WorldCenter(center), inv);
        var d = Vector3.Transform(direction, inv);
        float tMin = 0, tMax = float.MaxValue;
        var hitAxis = -1;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < -ha || oa > ha)
                {
                    distance = 0;
                    normal = Vector3.Zero;
                    return false;
                }
                continue;
            }
            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin)
            {
                tMin = t1;
                hitAxis = axis;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                distance = 0;
                normal = Vector3.Zero;
                return false;
            }
        }
        distance = tMin;
        if (hitAxis < 0) normal = -direction;
        else
        {
            var local = Vector3.Zero;
            var da = hitAxis == 0 ? d.X : hitAxis == 1 ? d.Y : d.Z;
            if (hitAxis == 0) local.X = -MathF.Sign(da);
            else if (hitAxis == 1) local.Y = -MathF.Sign(da);
            else local.Z = -MathF.Sign(da);
            normal = Vector3.Transform(local, transform.rotation);
        }
        return true;
    }
}
