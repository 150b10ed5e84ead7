/*
 * Builds a local quad around the pivot from the sprite's pixel rectangle or the plain size,
 * projects its corners to the screen and passes them to the backend as one textured quad or two
 * triangles. The world pass ORs Draw's answer into isVisible.
 */
using System.Numerics;
using Vallorin.Engine.Backends;

namespace Vallorin.Engine;

/// <summary>A sprite (or, without one, a plain coloured quad of <see cref="size"/>) drawn in the world at its transform.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;
    /// <summary>World size of a quad drawn without a sprite.</summary>
    public Vector2 size = Vector2.One;

    internal override bool Draw(IRenderer renderer, in CameraView camera)
    {
        if (color.a <= 0) return false;
        Vector2 extent, pivot;
        if (sprite != null)
        {
            extent = sprite.rect.size / sprite.pixelsPerUnit;
            pivot = sprite.pivot;
        }
        else
        {
            extent = size;
            pivot = new Vector2(0.5f, 0.5f);
        }
        // The pivot is a fraction of the extent: 64 pixels at 100 per unit with pivot 0.25 run
        // from -0.16 to 0.48.
        var x0 = -pivot.X * extent.X;
        var y0 = -pivot.Y * extent.Y;
        var x1 = x0 + extent.X;
        var y1 = y0 + extent.Y;
        // Mirrors about the pivot, not the middle: with pivot 0 and width 1, 0..1 becomes 0..-1,
        // and the texture turns with the corners.
        if (flipX) (x0, x1) = (-x0, -x1);
        if (flipY) (y0, y1) = (-y0, -y1);

        // Corners: bottom-left, bottom-right, top-right, top-left.
        var m = transform.localToWorldMatrix;
        var inFront = false;
        var bl = Project(camera, new Vector3(x0, y0, 0), m, ref inFront);
        var br = Project(camera, new Vector3(x1, y0, 0), m, ref inFront);
        var tr = Project(camera, new Vector3(x1, y1, 0), m, ref inFront);
        var tl = Project(camera, new Vector3(x0, y1, 0), m, ref inFront);
        // One corner between the clip planes is enough; the quad is then drawn whole.
        if (!inFront) return false;
        if (sprite != null) renderer.DrawTextureQuad(sprite.texture, sprite.rect, bl, br, tr, tl, color);
        else
        {
            renderer.FillTriangle(bl, br, tr, color);
            renderer.FillTriangle(bl, tr, tl, color);
        }
        return true;
    }

    private static Vector2 Project(in CameraView camera, Vector3 local, in Matrix4x4 m, ref bool inFront)
    {
        var p = camera.WorldToScreenPoint(Vector3.Transform(local, m));
        inFront |= p.Z >= camera.NearClipPlane && p.Z <= camera.FarClipPlane;
        return new Vector2(p.X, p.Y);
    }
}
