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

    /// <summary>Local corners: bottom-left, bottom-right, top-right, top-left.</summary>
    private Vector3[] LocalCorners()
    {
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
        var x0 = -pivot.X * extent.X;
        var y0 = -pivot.Y * extent.Y;
        var x1 = x0 + extent.X;
        var y1 = y0 + extent.Y;
        if (flipX) (x0, x1) = (-x0, -x1);
        if (flipY) (y0, y1) = (-y0, -y1);
        return [new(x0, y0, 0), new(x1, y0, 0), new(x1, y1, 0), new(x0, y1, 0)];
    }

    internal override bool Draw(IRenderer renderer, Camera camera)
    {
        if (color.a <= 0) return false;
        var m = transform.localToWorldMatrix;
        var screen = new Vector2[4];
        var inFront = false;
        var corners = LocalCorners();
        for (var i = 0; i < 4; i++)
        {
            var p = camera.WorldToScreenPoint(Vector3.Transform(corners[i], m));
            inFront |= p.Z >= camera.nearClipPlane && p.Z <= camera.farClipPlane;
            screen[i] = new Vector2(p.X, p.Y);
        }
        if (!inFront) return false;
        if (sprite != null) renderer.DrawTextureQuad(sprite.texture, sprite.rect, screen[0], screen[1], screen[2], screen[3], color);
        else
        {
            renderer.FillTriangle(screen[0], screen[1], screen[2], color);
            renderer.FillTriangle(screen[0], screen[2], screen[3], color);
        }
        return true;
    }
}
