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
            var box = new Rect(0, 0, horizontalOverflow == HorizontalWrapMode.Wrap && width > 0 ? width : float.PositiveInfinity, 0);
            return TextLayout.Layout(EffectiveFont, ShownText, fontSize, box, TextAnchor.UpperLeft, horizontalOverflow, lineSpacing).Height;
        }
    }

    protected internal override void Draw(IRenderer renderer, Rect r, float alpha, float scale)
    {
        _lastRect = r;
        _lastScale = scale;
        if (string.IsNullOrEmpty(text)) return;
        var tint = DrawColor(alpha);
        if (tint.a <= 0) return;
        var (shown, links) = richText ? RichText.Parse(text) : (text, new List<TextLink>());
        var layout = TextLayout.Layout(EffectiveFont, shown, fontSize * scale, r, alignment, horizontalOverflow, lineSpacing);
        if (links.Count == 0)
        {
            renderer.DrawGlyphs(EffectiveFont, fontSize * scale, layout.Glyphs, tint);
            return;
        }
        bool Linked(PositionedGlyph g) => links.Exists(l => g.Index >= l.Start && g.Index < l.End);
        renderer.DrawGlyphs(EffectiveFont, fontSize * scale, layout.Glyphs.Where(g => !Linked(g)).ToList(), tint);
        renderer.DrawGlyphs(EffectiveFont, fontSize * scale, layout.Glyphs.Where(Linked).ToList(), linkColor.WithAlpha(linkColor.a * alpha));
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
            var box = new Rect(g.X, g.Top - lineHeight, font.Faces[g.Face].Advance(g.Codepoint, size), lineHeight);
            if (!box.Contains(screenPoint)) continue;
            foreach (var link in links)
                if (g.Index >= link.Start && g.Index < link.End) return link.Id;
        }
        return null;
    }
}
