using System.Numerics;
using Vallorin.Engine;

namespace Vallorin.Bench.Render;

/// <summary>Textures made in code: a sheet of soft-edged discs, the kind of small art sprites and icons use.</summary>
public static class BenchArt
{
    public const int CellPixels = 32;
    public const int SheetCells = 4;

    private static readonly Color[] Tints =
    [
        new(0.90f, 0.35f, 0.30f), new(0.30f, 0.70f, 0.95f), new(0.45f, 0.85f, 0.40f), new(0.95f, 0.80f, 0.30f),
    ];

    /// <summary>One texture with <see cref="SheetCells"/> discs side by side, cut into one sprite each.</summary>
    public static Sprite[] DiscSheet()
    {
        var sheet = new Texture2D(CellPixels * SheetCells, CellPixels, "Bench Discs");
        var sprites = new Sprite[SheetCells];
        for (var cell = 0; cell < SheetCells; cell++)
        {
            PaintDisc(sheet, cell * CellPixels, Tints[cell]);
            sprites[cell] = Sprite.Create(sheet, new Rect(cell * CellPixels, 0, CellPixels, CellPixels), new Vector2(0.5f, 0.5f), CellPixels, $"Disc {cell}");
        }
        sheet.Apply();
        return sprites;
    }

    private static void PaintDisc(Texture2D sheet, int left, Color tint)
    {
        const float radius = CellPixels / 2f - 1;
        for (var y = 0; y < CellPixels; y++)
        {
            for (var x = 0; x < CellPixels; x++)
            {
                var d = new Vector2(x + 0.5f - CellPixels / 2f, y + 0.5f - CellPixels / 2f).Length();
                // One pixel of alpha ramp at the rim, so blending is part of the cost as with real art.
                var alpha = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                var shade = 1f - 0.35f * d / radius;
                sheet.SetPixel(left + x, y, new Color(tint.r * shade, tint.g * shade, tint.b * shade, alpha));
            }
        }
    }
}
