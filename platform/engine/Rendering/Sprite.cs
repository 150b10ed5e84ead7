using System.Numerics;

namespace Vallorin.Engine;

/// <summary>A region of a texture (pixel rectangle with rows from the top) with a pivot.</summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, string name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = name;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null) =>
        new(texture, rect, pivot, pixelsPerUnit, name ?? texture.name);

    /// <summary>A sprite over a whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture) => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    public string name { get; set; }
    public Texture2D texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public Vector2 size => rect.size;
}
