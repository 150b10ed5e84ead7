using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;

namespace Vallorin.Menu;

/// <summary>
/// The world behind the main menu: a dusk valley with a keep to the west and a watchtower to the east, under an
/// orthographic camera. The menu's presentations move the camera between the three.
/// </summary>
public static class MenuBackdrop
{
    public const string CameraName = "MenuCamera";
    public const float OrthographicSize = 6;

    /// <summary>Where the keep and the tower stand; the About and Settings presentations look at them.</summary>
    public const float KeepX = -13;
    public const float TowerX = 13;

    public static Camera Build(Vector3 cameraStart)
    {
        var cameraObject = new GameObject(CameraName) { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = OrthographicSize;
        camera.backgroundColor = Color.FromHex("#18203A");
        cameraObject.transform.position = cameraStart;

        var go = new GameObject("Backdrop");
        go.transform.position = new Vector3(0, 0, 50);
        var skeleton = go.AddComponent<SkeletonComponent>();
        skeleton.scale = 0.01f;
        skeleton.Initialize(Rig());
        skeleton.skeletonRenderer.sortingOrder = -100;
        return camera;
    }

    private static Vector2[] Quad(float ax, float ay, float bx, float by) => [new(ax, ay), new(bx, ay), new(bx, by), new(ax, by)];

    private static Vector2[] Disc(float cx, float cy, float r) =>
        [.. Enumerable.Range(0, 32).Select(i => new Vector2(cx + r * MathF.Cos(i * MathF.Tau / 32), cy + r * MathF.Sin(i * MathF.Tau / 32)))];

    /// <summary>A ridge from x0 to x1 (rig units, a hundredth of a world unit) closed down to <paramref name="foot"/>.</summary>
    private static Vector2[] Ridge(float x0, float x1, float foot, Func<float, float> height)
    {
        var points = new List<Vector2> { new(x0, foot) };
        for (var x = x0; x <= x1; x += 150) points.Add(new Vector2(x, height(x)));
        points.Add(new Vector2(x1, foot));
        return [.. points];
    }

    private static SkeletonData Rig()
    {
        const float west = -3200, east = 3200;
        var stone = Color.FromHex("#4B5063");
        var darkStone = Color.FromHex("#3A3E4F");
        var window = Color.FromHex("#E8C46A");
        var k = KeepX * 100;
        var t = TowerX * 100;
        List<(IReadOnlyList<Vector2>, Color, bool)> parts =
        [
            (Quad(west, 500, east, 1800), Color.FromHex("#1B2442"), false),
            (Quad(west, -600, east, 500), Color.FromHex("#2B3A5E"), false),
            (Disc(700, 640, 60), Color.FromHex("#EDE6C8"), false),
            (Ridge(west, east, -600, x => 260 + 170 * MathF.Sin(x * 0.0021f) + 90 * MathF.Sin(x * 0.0057f + 1)), Color.FromHex("#34456A"), false),
            (Ridge(west, east, -600, x => 60 + 70 * MathF.Sin(x * 0.0034f + 2) + 40 * MathF.Sin(x * 0.009f)), Color.FromHex("#2C4A3C"), false),
            (Quad(west, -600, east, -150), Color.FromHex("#233A2D"), false),
            // The keep: curtain wall, two towers with crenels, a gate and lit windows.
            (Quad(k - 380, -150, k + 380, 260), stone, false),
            (Quad(k - 520, -150, k - 300, 520), darkStone, false),
            (Quad(k + 300, -150, k + 520, 520), darkStone, false),
            (Quad(k - 540, 520, k - 280, 580), darkStone, false),
            (Quad(k + 280, 520, k + 540, 580), darkStone, false),
            (Quad(k - 90, -150, k + 90, 120), Color.FromHex("#241F28"), false),
            (Quad(k - 430, 360, k - 390, 430), window, false),
            (Quad(k + 390, 360, k + 430, 430), window, false),
            (Quad(k - 412, 580, k - 404, 760), Color.FromHex("#2A2630"), false),
            ([new(k - 404, 760), new(k - 250, 715), new(k - 404, 670)], Color.FromHex("#C8382E"), true),
            // The watchtower on its hill, with the blue banner.
            (Ridge(t - 700, t + 700, -150, x => -150 + 300 * MathF.Cos((x - t) / 700 * MathF.PI / 2)), Color.FromHex("#2F5040"), false),
            ([new(t - 170, 100), new(t + 170, 100), new(t + 120, 700), new(t - 120, 700)], Color.FromHex("#5B5148"), false),
            (Quad(t - 170, 700, t + 170, 780), Color.FromHex("#4A423B"), false),
            (Quad(t - 30, 520, t + 30, 600), window, false),
            (Quad(t - 5, 780, t + 5, 980), Color.FromHex("#2A2630"), false),
            ([new(t + 5, 980), new(t + 160, 935), new(t + 5, 890)], Color.FromHex("#3F7FBF"), false),
        ];
        return PlaceholderRigs.Prop("menu-backdrop", parts);
    }
}
