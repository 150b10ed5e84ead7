using System.Numerics;
using Vallorin.Engine;

namespace Vallorin.Presentation.Indicators;

/// <summary>Per-renderer values a bar draws from, written every frame without touching the bar's material.</summary>
public sealed class PropertyBlock
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The value last set under <paramref name="name"/>, or 0.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
}

/// <summary>What a bar is drawn in: its fill and the frame around it.</summary>
public sealed record BarMaterial(string Name, Color Fill, Color Back);

/// <summary>
/// A bar of a fill over a darker frame, <see cref="width"/> wide and centred on its object; the fill runs from the
/// left edge by the values of its property block, current over maximum. A bar whose maximum is not above 0 is empty.
/// </summary>
public sealed class BarSprite : Behaviour
{
    public const float Border = 0.035f;

    public float width = 1;
    public float height = 0.14f;
    public BarMaterial material = new("bar", Color.white, Color.black);

    /// <summary>The names of the values the bar reads: the current and the maximum.</summary>
    public string currentProperty = HealthBarView.CurrentHealth;
    public string maxProperty = HealthBarView.MaxHealth;

    private SpriteRenderer? _back;
    private SpriteRenderer? _fill;

    public float FillRatio { get; private set; }

    public SpriteRenderer Back => _back ??= Part("Back", 0);

    public SpriteRenderer Fill => _fill ??= Part("Fill", 1);

    private SpriteRenderer Part(string name, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sortingLayerName = "Foreground";
        sprite.sortingOrder = order;
        return sprite;
    }

    private BarMaterial? _laidOutMaterial;
    private float _laidOutRatio = float.NaN;

    public void SetPropertyBlock(PropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var max = block.GetFloat(maxProperty);
        FillRatio = max > 0 ? Math.Clamp(block.GetFloat(currentProperty) / max, 0, 1) : 0;
        // A bar whose values have not moved is left as it is: hundreds are shown at once in a battle.
        if (FillRatio != _laidOutRatio || !ReferenceEquals(material, _laidOutMaterial)) Layout();
    }

    /// <summary>Lays the frame and the fill out for the material and ratio; the fill is not drawn when empty.</summary>
    public void Layout()
    {
        _laidOutRatio = FillRatio;
        _laidOutMaterial = material;
        Back.size = new Vector2(width + 2 * Border, height + 2 * Border);
        Back.color = material.Back;
        Fill.size = new Vector2(width, height);
        Fill.color = material.Fill;
        Fill.enabled = FillRatio > 0;
        // The fill is a quad scaled about its centre; moved so that its left edge stays put.
        Fill.transform.localScale = new Vector3(MathF.Max(FillRatio, 1e-4f), 1, 1);
        Fill.transform.localPosition = new Vector3(-(1 - FillRatio) * width / 2, 0, -0.001f);
    }
}
