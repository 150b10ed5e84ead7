using System.Numerics;
using Vallorin.Engine.Backends;
using Vallorin.Engine.Fonts;

namespace Vallorin.Engine;

/// <summary>
/// One line of text standing in the world at its transform, centred, sized in world units and scaled with the
/// object: floating numbers and speech bubbles. A shadow below-right keeps it readable over any ground; an optional
/// rounded panel sits behind it.
/// </summary>
public sealed class WorldText : Renderer
{
    public string text = "";
    /// <summary>Em height in world units at scale 1.</summary>
    public float size = 0.6f;
    public Color color = Color.white;
    /// <summary>Fully clear for none.</summary>
    public Color shadowColor = new(0, 0, 0, 0.75f);
    /// <summary>Fully clear for none.</summary>
    public Color backgroundColor = Color.clear;
    /// <summary>Room around the text inside the panel, in ems.</summary>
    public float padding = 0.35f;
    public Font? font;

    [NonSerialized] private readonly List<PositionedGlyph> _shifted = [];
    [NonSerialized] private readonly TextLayoutResult _layout = new();

    internal override bool Draw(IRenderer renderer, in CameraView camera)
    {
        if (text.Length == 0 || color.a <= 0) return false;
        var scale = MathF.Abs(transform.lossyScale.Y);
        var world = transform.position;
        var s = camera.WorldToScreenPoint(world);
        if (s.Z < camera.NearClipPlane || s.Z > camera.FarClipPlane) return false;
        var top = camera.WorldToScreenPoint(world + camera.Camera.transform.up * (size * scale));
        var pixels = new Vector2(top.X - s.X, top.Y - s.Y).Length();
        // Too small to read is not drawn at all.
        if (pixels < 3) return false;
        var face = font ?? gameObject.engine.DefaultFont;
        var centre = new Vector2(s.X, s.Y);
        var layout = _layout;
        TextLayout.Layout(face, text, pixels, new Rect(centre.X - 2000, centre.Y - pixels, 4000, 2 * pixels), TextAnchor.MiddleCenter, HorizontalWrapMode.Overflow, layout);
        if (backgroundColor.a > 0)
        {
            var pad = padding * pixels;
            var panel = new Rect(centre.X - layout.Width / 2 - pad, centre.Y - layout.Height / 2 - pad * 0.6f, layout.Width + 2 * pad, layout.Height + 1.2f * pad);
            renderer.FillRoundedRect(panel, MathF.Min(panel.height / 2, pad * 1.5f), backgroundColor);
        }
        if (shadowColor.a > 0)
        {
            var offset = MathF.Max(1, pixels * 0.08f);
            _shifted.Clear();
            foreach (var g in layout.Glyphs) _shifted.Add(g with { X = g.X + offset, Top = g.Top - offset });
            renderer.DrawGlyphs(face, pixels, _shifted, shadowColor.WithAlpha(shadowColor.a * color.a));
        }
        renderer.DrawGlyphs(face, pixels, layout.Glyphs, color);
        return true;
    }
}
