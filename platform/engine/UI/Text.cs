/*
 * Lays out a string as positioned glyphs, draws them, and answers which link lies under a point.
 * Draw gets its glyphs from LayoutFor, which keeps the last result and splits it into plain and
 * linked glyphs so that the two can have different colours. Draw also stores the rectangle and
 * scale it was given; FindLinkAt lays the text out again from these, so it depends on an earlier
 * Draw. The preferred sizes are measured separately, at the unscaled font size.
 */
using Vallorin.Engine.Backends;
using Vallorin.Engine.Fonts;

namespace Vallorin.Engine.UI;

/// <summary>UI text in the shipped TrueType fonts (any script: Latin from Noto Sans, CJK from Droid Sans Fallback).</summary>
public class Text : Graphic
{
    public string text = "";
    public Font? font;
    public float fontSize = 28;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public float lineSpacing = 1f;
    /// <summary>Reads &lt;link="id"&gt;…&lt;/link&gt; tags; linked text is drawn in <see cref="linkColor"/>.</summary>
    public bool richText;
    public Color linkColor = new(0.45f, 0.7f, 1f);

    [NonSerialized] private Rect _lastRect;
    [NonSerialized] private float _lastScale = 1f;
    [NonSerialized] private DrawnLayout? _drawn;

    /// <summary>The glyphs of the last draw and what they were laid out from; reused while none of it changes.</summary>
    private sealed record DrawnLayout(
        string Text, bool RichText, Font Font, float Size, Rect Box, TextAnchor Alignment, HorizontalWrapMode Wrap, float LineSpacing,
        List<PositionedGlyph> Plain, List<PositionedGlyph> Linked, bool HasLinks);

    /// <summary>The text as shown, without rich-text tags.</summary>
    public string ShownText => richText ? RichText.Parse(text).Shown : text;

    public Text() => raycastTarget = false;

    public Font EffectiveFont => font ?? gameObject.engine.DefaultFont;

    public override float preferredWidth => TextLayout.MeasureWidth(EffectiveFont, ShownText, fontSize);

    public override float preferredHeight
    {
        get
        {
            var width = rectTransform?.rect.width ?? float.PositiveInfinity;
            // Wrapping needs a positive width. Without one, or when overflow is allowed, the width
            // is unlimited and the text is measured unwrapped.
            var box = new Rect(0, 0, horizontalOverflow == HorizontalWrapMode.Wrap && width > 0 ? width : float.PositiveInfinity, 0);
            return TextLayout.Layout(EffectiveFont, ShownText, fontSize, box, TextAnchor.UpperLeft, horizontalOverflow, lineSpacing).Height;
        }
    }

    protected internal override void Draw(IRenderer renderer, Rect r, float alpha, float scale)
    {
        // Stored ahead of the early returns, so hit tests follow the current rectangle even when
        // nothing is drawn.
        _lastRect = r;
        _lastScale = scale;
        if (string.IsNullOrEmpty(text)) return;
        var tint = DrawColor(alpha);
        if (tint.a <= 0) return;
        var size = fontSize * scale;
        var drawn = LayoutFor(size, r);
        renderer.DrawGlyphs(drawn.Font, size, drawn.Plain, tint);
        // Links take the inherited alpha but not the text's own colour: a linkColor.a of 0.8 under
        // alpha 0.5 is drawn at 0.4.
        if (drawn.HasLinks) renderer.DrawGlyphs(drawn.Font, size, drawn.Linked, linkColor.WithAlpha(linkColor.a * alpha));
    }

    private DrawnLayout LayoutFor(float size, Rect box)
    {
        var font = EffectiveFont;
        // Comparing the string by reference avoids reading it on each draw; an equal but new
        // string only costs one more layout. Colours are left out because they are applied when
        // drawing.
        if (_drawn is { } d && ReferenceEquals(d.Text, text) && d.RichText == richText && d.Font == font && d.Size == size && d.Box == box
            && d.Alignment == alignment && d.Wrap == horizontalOverflow && d.LineSpacing == lineSpacing) return d;
        var (shown, links) = richText ? RichText.Parse(text) : (text, []);
        var layout = TextLayout.Layout(font, shown, size, box, alignment, horizontalOverflow, lineSpacing);
        List<PositionedGlyph> plain = [], linked = [];
        // End is exclusive: a link from 5 to 9 takes the glyphs with Index 5 to 8.
        foreach (var g in layout.Glyphs)
            (links.Exists(l => g.Index >= l.Start && g.Index < l.End) ? linked : plain).Add(g);
        _drawn = new DrawnLayout(text, richText, font, size, box, alignment, horizontalOverflow, lineSpacing, plain, linked, links.Count > 0);
        return _drawn;
    }

    /// <summary>The id of the link under a screen point, as last drawn; null when there is none.</summary>
    public string? FindLinkAt(System.Numerics.Vector2 screenPoint)
    {
        if (!richText) return null;
        var (shown, links) = RichText.Parse(text);
        if (links.Count == 0) return null;
        var font = EffectiveFont;
        var size = fontSize * _lastScale;
        var layout = TextLayout.Layout(font, shown, size, _lastRect, alignment, horizontalOverflow, lineSpacing);
        var lineHeight = TextLayout.LineHeight(font, size, lineSpacing);
        foreach (var g in layout.Glyphs)
        {
            // Y grows upwards, so the box hangs down from the glyph's top: Top 200 with a line
            // height of 30 covers 170 to 200.
            var box = new Rect(g.X, g.Top - lineHeight, font.Faces[g.Face].Advance(g.Codepoint, size), lineHeight);
            if (!box.Contains(screenPoint)) continue;
            foreach (var link in links)
                if (g.Index >= link.Start && g.Index < link.End) return link.Id;
        }
        return null;
    }
}
