using System.Numerics;
using Vallorin.Engine.Backends;

namespace Vallorin.Engine.Skeleton;

/// <summary>
/// Draws a skeleton component's slots in draw order: shapes as one mesh each, texture regions as quads, every
/// vertex taken from bone space through the object's transform and the camera to the screen.
/// </summary>
public sealed class SkeletonRenderer : Renderer
{
    public SkeletonComponent? skeletonComponent;

    [NonSerialized] private Vector2[] _screen = new Vector2[32];
    [NonSerialized] private Dictionary<string, Texture2D?>? _textures;

    internal override bool Draw(IRenderer renderer, in CameraView camera)
    {
        if (skeletonComponent is not { } component || component.Posed is not { } skeleton) return false;
        var m = component.transform.localToWorldMatrix;
        var scale = component.scale;
        // Under an orthographic camera skeleton space reaches the screen by one affine map, found once a skeleton:
        // each slot then moves its vertices with a few multiplies instead of two matrices and the camera each.
        var flat = camera.Camera.orthographic;
        var toScreen = flat ? ScreenMap.Of(camera, m).Scaled(scale) : default;
        var drawn = false;
        Span<Vector2> corners = stackalloc Vector2[4];
        // Slots in a row on one bone (a head and its helm, a shield and its boss) share its map.
        Bone? mapped = null;
        ScreenMap map = default;
        // Asked of the renderer once a skeleton, at its first curved shape.
        bool? roundedQuads = null;
        foreach (var slot in skeleton.DrawOrderList)
        {
            if (slot.Attachment is not { } attachment) continue;
            var tint = component.color * slot.Color * attachment.Color;
            if (attachment.Material is { } materialName && component.ResolveMaterial(materialName) is { } material) tint *= material.Tint;
            if (tint.a <= 0) continue;
            var bone = slot.Bone;
            if (flat && bone != mapped) (map, mapped) = (toScreen.Through(bone), bone);
            switch (attachment)
            {
                case CircleAttachment or RoundedRectAttachment when flat && (roundedQuads ??= renderer.FillsRoundedQuads):
                    if (!RoundedQuad(renderer, camera, map, (ShapeAttachment)attachment, tint)) continue;
                    drawn = true;
                    break;
                case ShapeAttachment shape:
                    {
                        Vector2[] vertices;
                        ushort[] triangles;
                        // A polygon's mesh is the same at every size: no need to measure the map for it.
                        if (!flat || shape is PolygonAttachment) (vertices, triangles) = (shape.VertexArray, shape.TriangleArray);
                        else shape.MeshFor(map.PixelsPerUnit, out vertices, out triangles);
                        if (_screen.Length < vertices.Length) _screen = new Vector2[Math.Max(vertices.Length, _screen.Length * 2)];
                        if (flat ? !map.Project(camera, vertices, _screen) : !Project(camera, bone, vertices, m, scale, _screen)) continue;
                        renderer.FillMesh(_screen.AsSpan(0, vertices.Length), triangles, tint);
                        drawn = true;
                        break;
                    }
                case RegionAttachment region:
                    {
                        if (Texture(region.TexturePath) is not { } texture) continue;
                        region.Corners(corners);
                        Span<Vector2> screen = stackalloc Vector2[4];
                        if (flat ? !map.Project(camera, corners, screen) : !Project(camera, bone, corners, m, scale, screen)) continue;
                        renderer.DrawTextureQuad(texture, region.Source, screen[0], screen[1], screen[2], screen[3], tint);
                        drawn = true;
                        break;
                    }
            }
        }
        return drawn;
    }

    /// <summary>
    /// A circle or rounded rectangle as one quad whose renderer works out the curve per pixel: two triangles instead
    /// of a fan of them. False when it lies outside the camera's depth range.
    /// </summary>
    private static bool RoundedQuad(IRenderer renderer, in CameraView camera, in ScreenMap map, ShapeAttachment shape, Color tint)
    {
        Vector2 center;
        float halfWidth, halfHeight, radius, sin, cos;
        if (shape is CircleAttachment circle)
        {
            // Unturned: the sine and cosine of 0.
            (center, halfWidth, halfHeight, radius, sin, cos) = (circle.Center, circle.Radius, circle.Radius, circle.Radius, 0, 1);
        }
        else
        {
            var rect = (RoundedRectAttachment)shape;
            (center, halfWidth, halfHeight, sin, cos) = (rect.Center, rect.Width / 2, rect.Height / 2, rect.Sin, rect.Cos);
            radius = Math.Clamp(rect.CornerRadius, 0, MathF.Min(halfWidth, halfHeight));
        }
        var middle = map.At(center);
        var across = (map.AlongX * cos + map.AlongY * sin) * halfWidth;
        var up = (map.AlongY * cos - map.AlongX * sin) * halfHeight;
        Span<Vector3> corners = [middle - across - up, middle - across + up, middle + across + up, middle + across - up];
        foreach (var corner in corners)
            if (corner.Z < camera.NearClipPlane || corner.Z > camera.FarClipPlane) return false;
        static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
        renderer.FillRoundedQuad(Flat(corners[0]), Flat(corners[1]), Flat(corners[2]), Flat(corners[3]), halfWidth, halfHeight, radius, tint);
        return true;
    }

    /// <summary>Bone-space points to the screen; false when any lies outside the camera's depth range.</summary>
    private static bool Project(in CameraView camera, Bone bone, ReadOnlySpan<Vector2> points, in Matrix4x4 m, float scale, Span<Vector2> screen)
    {
        for (var i = 0; i < points.Length; i++)
        {
            var p = bone.LocalToWorld(points[i]) * scale;
            var s = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(p, 0), m));
            if (s.Z < camera.NearClipPlane || s.Z > camera.FarClipPlane) return false;
            screen[i] = new Vector2(s.X, s.Y);
        }
        return true;
    }

    /// <summary>
    /// An affine map from a plane to the screen: a point (x, y) goes to origin + x·alongX + y·alongY, whose z is the
    /// distance in front of the camera. Exact for an orthographic camera, where every step from bone to screen is affine.
    /// </summary>
    internal readonly struct ScreenMap(Vector3 origin, Vector3 alongX, Vector3 alongY)
    {
        /// <summary>
        /// The object's own plane (skeleton space times the component's scale) through the object's transform and the
        /// camera, found from three projected points; they lie a unit apart, so rounding in the projection stays far
        /// below a pixel.
        /// </summary>
        public static ScreenMap Of(in CameraView camera, in Matrix4x4 m)
        {
            var origin = camera.WorldToScreenPoint(Vector3.Transform(Vector3.Zero, m));
            var x = camera.WorldToScreenPoint(Vector3.Transform(Vector3.UnitX, m));
            var y = camera.WorldToScreenPoint(Vector3.Transform(Vector3.UnitY, m));
            return new ScreenMap(origin, x - origin, y - origin);
        }

        /// <summary>This map after the component's scale: skeleton space to the screen. Its origin stays where it is.</summary>
        public ScreenMap Scaled(float scale) => new(origin, alongX * scale, alongY * scale);

        /// <summary>This map (from skeleton space) after a bone's transform to skeleton space: the bone's own space to the screen.</summary>
        public ScreenMap Through(Bone bone) =>
            new(origin + alongX * bone.WorldX + alongY * bone.WorldY, alongX * bone.A + alongY * bone.C, alongX * bone.B + alongY * bone.D);

        public Vector3 AlongX => alongX;
        public Vector3 AlongY => alongY;

        /// <summary>A point of the plane on the screen.</summary>
        public Vector3 At(Vector2 p) => origin + alongX * p.X + alongY * p.Y;

        /// <summary>Screen pixels a unit of the plane spans along its longer axis on the screen.</summary>
        public float PixelsPerUnit => MathF.Sqrt(MathF.Max(alongX.X * alongX.X + alongX.Y * alongX.Y, alongY.X * alongY.X + alongY.Y * alongY.Y));

        /// <summary>Points of the plane to the screen; false when any lies outside the camera's depth range.</summary>
        public bool Project(in CameraView camera, ReadOnlySpan<Vector2> points, Span<Vector2> screen)
        {
            float near = camera.NearClipPlane, far = camera.FarClipPlane;
            for (var i = 0; i < points.Length; i++)
            {
                var s = origin + alongX * points[i].X + alongY * points[i].Y;
                if (s.Z < near || s.Z > far) return false;
                screen[i] = new Vector2(s.X, s.Y);
            }
            return true;
        }
    }

    private Texture2D? Texture(string path)
    {
        _textures ??= [];
        if (!_textures.TryGetValue(path, out var texture)) _textures[path] = texture = gameObject.engine.Resources.Load<Texture2D>(path);
        return texture;
    }
}
