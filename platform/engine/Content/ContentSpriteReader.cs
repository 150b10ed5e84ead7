/*
 * Turns a small JSON description into a sprite by checking its fields, filling a texture pixel by
 * pixel and wrapping the result. ContentSystem registers Read as its reader for Sprite and runs it
 * on the main thread; the InvalidDataException thrown for a bad field becomes a failed load there.
 */
using System.Text.Json;

namespace Vallorin.Engine.Content;

/// <summary>
/// Sprites held by content are drawn, not painted: a size, a colour and a shape ("rect" or "circle", with an
/// optional ring colour), made into a texture when the asset loads.
/// </summary>
public static class ContentSpriteReader
{
    public const int MaxSide = 1024;

    public static Sprite Read(ContentAssetData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var doc = JsonDocument.Parse(data.Bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"sprite {data.Address} is not an object");
        var width = Side(root, "width", data.Address);
        var height = Side(root, "height", data.Address);
        var colour = Color.FromHex(Text(root, "color", data.Address) ?? "#FFFFFF");
        // Read for both shapes, so a ring that is not a text fails a "rect" too, although only a
        // circle draws it.
        var ring = Text(root, "ring", data.Address) is { } r ? Color.FromHex(r) : (Color?)null;
        var shape = Text(root, "shape", data.Address) ?? "rect";
        if (shape is not ("rect" or "circle")) throw new InvalidDataException($"sprite {data.Address} has an unknown shape '{shape}'");
        var texture = new Texture2D(width, height, data.Address);
        var clear = new Color(0, 0, 0, 0);
        // The shorter side sets the circle: 64 by 32 gives radius 16, centred, with the ring
        // covering distances above 13.6 up to 16.
        var radius = Math.Min(width, height) / 2f;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                if (shape == "rect")
                {
                    texture.SetPixel(x, y, colour);
                    continue;
                }
                // Adding 0.5 measures from the pixel's centre, which keeps the circle symmetrical.
                var d = MathF.Sqrt(MathF.Pow(x + 0.5f - width / 2f, 2) + MathF.Pow(y + 0.5f - height / 2f, 2));
                texture.SetPixel(x, y, d > radius ? clear : ring is { } edge && d > radius * 0.85f ? edge : colour);
            }
        texture.Apply();
        return Sprite.Create(texture);
    }

    /// <summary>
    /// Refuses a missing field, a quoted "12", 12.5, 0 and 1025 alike.
    /// </summary>
    private static int Side(JsonElement root, string name, string address) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var side) && side is > 0 and <= MaxSide
            ? side
            : throw new InvalidDataException($"sprite {address} needs a whole '{name}' from 1 to {MaxSide}");

    /// <summary>
    /// Only an absent field gives null and so the caller's default; an explicit JSON null is not a
    /// string and throws.
    /// </summary>
    private static string? Text(JsonElement root, string name, string address) =>
        !root.TryGetProperty(name, out var v) ? null
        : v.ValueKind == JsonValueKind.String ? v.GetString()
        : throw new InvalidDataException($"sprite {address}: '{name}' is not a text");
}
