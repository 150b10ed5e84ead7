/*
 * Fills a canvas with a fixed mix of images, texts and buttons under one grid layout, so that
 * layout and UI drawing both carry load.
 */
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.UI;

namespace Vallorin.Bench.Render;

/// <summary>A screen canvas with a grid layout of 1,000 cells: icon images, labels and labelled buttons in turn.</summary>
public static class UiGridScene
{
    public const string Name = "Bench UI Grid";
    public const int Elements = 1000;
    public const int Columns = 40;

    public static void Build(Scene scene)
    {
        var canvas = UiBuilder.CreateCanvas("Canvas");
        var grid = UiBuilder.CreateRect("Grid", canvas.transform);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        // 40 × 25 cells of 44 × 40 fill the 1920 × 1080 reference canvas.
        layout.cellSize = new Vector2(44, 40);
        layout.spacing = new Vector2(2, 2);
        // With spacing and padding the grid takes 40 × 44 + 39 × 2 + 40 = 1878 across and 25 × 40
        // + 24 × 2 + 30 = 1078 down; changing the element or column count means working out the
        // sizes again.
        layout.padding = new RectOffset(20, 20, 15, 15);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = Columns;

        var icons = BenchArt.DiscSheet();
        for (var i = 0; i < Elements; i++)
        {
            switch (i % 3)
            {
                case 0:
                    var image = UiBuilder.CreateImage($"Image {i}", grid, Color.white);
                    // Images fall on every third index, so dividing by 3 first steps through the
                    // icons in order: 0, 3, 6, 9, 12 give icons 0, 1, 2, 3, 0.
                    image.sprite = icons[i / 3 % icons.Length];
                    break;
                case 1:
                    UiBuilder.CreateText($"Text {i}", grid, $"#{i}", 16);
                    break;
                default:
                    UiBuilder.CreateButton($"Button {i}", grid, "OK", fontSize: 16);
                    break;
            }
        }
    }
}
