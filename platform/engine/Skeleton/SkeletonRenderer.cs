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
        if (skeletonComponent is not { IsValid: true } component) return false;
        var skeleton = component.Skeleton;
        var m = component.transform.localToWorldMatrix;
        var scale = component.scale;
        var drawn = false;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var slot in skeleton.DrawOrderList)
        {
            if (slot.Attachment is not { } attachment) continue;
            var tint = component.color * slot.Color * attachment.Color;
            if (component.ResolveMaterial(attachment.Material) is { } material) tint *= material.Tint;
            if (tint.a <= 0) continue;
            var bone = slot.Bone;
            switch (attachment)
            {
                case ShapeAttachment shape:
                    {
                        var vertices = shape.VertexArray;
                        if (_screen.Length < vertices.Length) _screen = new Vector2[Math.Max(vertices.Length, _screen.Length * 2)];
                        if (!Project(camera, bone, vertices, m, scale, _screen)) continue;
                        renderer.FillMesh(_screen.AsSpan(0, vertices.Length), shape.TriangleArray, tint);
                        drawn = true;
                        break;
                    }
                case RegionAttachment region:
                    {
                        if (Texture(region.TexturePath) is not { } texture) continue;
                        region.Corners(corners);
                        Span<Vector2> screen = stackalloc Vector2[4];
                        if (!Project(camera, bone, corners, m, scale, screen)) continue;
                        renderer.DrawTextureQuad(texture, region.Source, screen[0], screen[1], screen[2], screen[3], tint);
                        drawn = true;
                        break;
                    }
            }
        }
        return drawn;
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

    private Texture2D? Texture(string path)
    {
        _textures ??= [];
        if (!_textures.TryGetValue(path, out var texture)) _textures[path] = texture = gameObject.engine.Resources.Load<Texture2D>(path);
        return texture;
    }
}
