/*
 * Draws a plain or rounded rectangle, or a sprite, in the inherited draw colour, with an optional
 * outline on top. For a filled image, Draw cuts the target rectangle to the filled share, and
 * FillSource cuts the sprite's source by the same share, so the picture is revealed rather than
 * squeezed. Fit then centres the result if the aspect is to be kept.
 */
using Vallorin.Engine.Backends;

namespace Vallorin.Engine.UI;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical }

/// <summary>A solid or rounded rectangle, or a sprite; fills partially when filled.</summary>
public class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin;
    public bool preserveAspect;
    /// <summary>Corner radius in canvas units; 0 draws square corners.</summary>
    public float cornerRadius;
    public float outlineWidth;
    public Color outlineColor = Color.clear;

    private float _fillAmount = 1f;

    public float fillAmount
    {
        get => _fillAmount;
        // Clamping to 0..1 keeps the filled part inside the full rectangle.
        set => _fillAmount = Mathf.Clamp01(value);
    }

    public override float preferredWidth => sprite?.rect.width ?? 0;
    public override float preferredHeight => sprite?.rect.height ?? 0;

    protected internal override void Draw(IRenderer renderer, Rect r, float alpha, float scale)
    {
        var tint = DrawColor(alpha);
        // A fully transparent image goes on if it has an outline, which has its own colour.
        if (tint.a <= 0 && outlineWidth <= 0) return;
        if (type == ImageType.Filled) r = FillRect(r);
        // A fill amount of 0 ends here, so the outline is not drawn either.
        if (r.width <= 0 || r.height <= 0) return;
        if (sprite is null)
        {
            if (cornerRadius > 0) renderer.FillRoundedRect(r, cornerRadius * scale, tint);
            else renderer.FillRect(r, tint);
        }
        else
        {
            var src = sprite.rect;
            if (type == ImageType.Filled) src = FillSource(src);
            var dest = preserveAspect ? Fit(r, src.width / src.height) : r;
            renderer.DrawTexture(sprite.texture, src, dest, tint);
        }
        // Outlines r, which for a filled image is the filled part and with preserveAspect is the
        // whole area, not the fitted sprite.
        if (outlineWidth > 0 && outlineColor.a > 0) renderer.DrawRectOutline(r, outlineWidth * scale, outlineColor.WithAlpha(outlineColor.a * alpha));
    }

    /// <summary>
    /// An origin other than 0 fills from the far edge. At 0.25, a rectangle 200 wide at x 10
    /// becomes 50 wide, at x 10 for origin 0 and x 160 otherwise.
    /// </summary>
    private Rect FillRect(Rect r) => fillMethod == FillMethod.Horizontal
        ? (fillOrigin == 0 ? r with { width = r.width * _fillAmount } : new Rect(r.xMax - r.width * _fillAmount, r.y, r.width * _fillAmount, r.height))
        : (fillOrigin == 0 ? r with { height = r.height * _fillAmount } : new Rect(r.x, r.yMax - r.height * _fillAmount, r.width, r.height * _fillAmount));

    private Rect FillSource(Rect s) => fillMethod == FillMethod.Horizontal
        ? (fillOrigin == 0 ? s with { width = s.width * _fillAmount } : new Rect(s.xMax - s.width * _fillAmount, s.y, s.width * _fillAmount, s.height))
        // Texture rows run from the top, so "from the bottom" keeps the lower rows.
        : (fillOrigin == 0 ? new Rect(s.x, s.yMax - s.height * _fillAmount, s.width, s.height * _fillAmount) : s with { height = s.height * _fillAmount });

    /// <summary>
    /// Gives the largest centred rectangle of that width-to-height ratio: 200 by 100 with aspect 1
    /// becomes 100 by 100, moved 50 to the right.
    /// </summary>
    private static Rect Fit(Rect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.center.X - w / 2, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.center.Y - h / 2, r.width, h);
    }
}
