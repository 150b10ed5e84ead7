using Vallorin.Engine.Backends;

namespace Vallorin.Engine.UI;

/// <summary>Something drawn on a canvas, and a target of pointer ray casts when <see cref="raycastTarget"/> is set.</summary>
public abstract class Graphic : Behaviour, ILayoutElement
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    /// <summary>Clipped by masks above it.</summary>
    public bool maskable = true;

    /// <summary>Multiplied into the colour when drawn; selectables set it for their hover, press and disabled looks.</summary>
    public Color stateTint { get; set; } = Color.white;

    /// <summary>The colour to draw with: colour, state tint and the canvas groups' alpha.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = color * stateTint;
        return c.WithAlpha(c.a * alpha);
    }

    /// <summary>Draw order within the canvas in the last pass (larger is on top).</summary>
    public int depth { get; internal set; }

    public Canvas? canvas => GetComponentInParent<Canvas>();

    protected internal override void Awake()
    {
        if (gameObject.transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    /// <summary>Draws into <paramref name="screenRect"/> (pixels), with the canvas group alpha and scale factor applied by the caller.</summary>
    protected internal abstract void Draw(IRenderer renderer, Rect screenRect, float alpha, float scale);

    /// <summary>Whether a point inside the rectangle hits this graphic (all of it by default).</summary>
    public virtual bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, Rect screenRect) => true;

    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float preferredWidth => 0;
    public virtual float preferredHeight => 0;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    public void CrossFadeColor(Color target) => color = target;
}
