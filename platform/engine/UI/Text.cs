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

    public Text() => raycastTarget = false;

    public Font EffectiveFont => font ?? gameObject.engine.DefaultFont;

    public override float preferredWidth => TextLayout.MeasureWidth(EffectiveFont, text, fontSize);

    public override float preferredHeight
    {
        get
        {
            var width = rectTransform?.rect.width ?? float.PositiveInfinity;
            var box = new Rect(0, 0, horizontalOverflow == HorizontalWrapMode.Wrap && width > 0 ? width : float.PositiveInfinity, 0);
            return TextLayout.Layout(EffectiveFont, text, fontSize, box, TextAnchor.UpperLeft, horizontalOverflow, lineSpacing).Height;
        }
    }

    protected internal override void Draw(IRenderer renderer, Rect r, float alpha, float scale)
    {
        if (string.IsNullOrEmpty(text)) return;
        var tint = DrawColor(alpha);
        if (tint.a <= 0) return;
        var layout = TextLayout.Layout(EffectiveFont, text, fontSize * scale, r, alignment, horizontalOverflow, lineSpacing);
        renderer.DrawGlyphs(EffectiveFont, fontSize * scale, layout.Glyphs, tint);
    }
}
