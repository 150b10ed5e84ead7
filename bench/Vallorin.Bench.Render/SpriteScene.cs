using System.Numerics;
using Vallorin.Engine;

namespace Vallorin.Bench.Render;

/// <summary>An orthographic camera over 2,000 moving sprites cut from one sheet, spread over the screen.</summary>
public static class SpriteScene
{
    public const string Name = "Bench Sprites";
    public const int Sprites = 2000;
    private const int Columns = 50;

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.localPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        // Half of the 900-pixel height at 32 pixels per unit: sprites show at their texel size.
        camera.orthographicSize = 900f / 2 / BenchArt.CellPixels;

        var sprites = BenchArt.DiscSheet();
        var swarm = new GameObject("Swarm").AddComponent<SpriteSwarm>();
        const int rows = Sprites / Columns;
        var halfWidth = camera.orthographicSize * 16 / 9 - 1;
        var halfHeight = camera.orthographicSize - 1;
        for (var i = 0; i < Sprites; i++)
        {
            var go = new GameObject($"Sprite {i}");
            var x = -halfWidth + 2 * halfWidth * (i % Columns) / (Columns - 1);
            var y = -halfHeight + 2 * halfHeight * (i / Columns) / (rows - 1);
            go.transform.localPosition = new Vector3(x, y, 0);
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.sprite = sprites[i % sprites.Length];
            swarm.Add(go.transform, i * 0.37f);
        }
    }
}
