/*
 * Checks camera projection, the choice of the main camera and sprite draw order by running a
 * headless engine and reading numbers back. Each test opens a HeadlessHost before it makes objects
 * and keeps it to the end of the method, since GameObject and Camera.main are given no engine and
 * rely on the one in force. MakeCamera gives the projection and sprite tests one fixed viewpoint
 * at (0, 5, -20), from which their expected values follow. The main-camera test builds its own
 * cameras from short text specs instead.
 */
using System.Numerics;
using Vallorin.Engine.Headless;

namespace Vallorin.Engine.Tests;

public class CameraTests
{
    /// <summary>
    /// Unrotated, the camera looks along +Z, so a point's depth is its Z plus 20. Both the
    /// orthographic size and the field of view are set and the flag decides which applies; changing
    /// the position or the size shifts the pixels expected below.
    /// </summary>
    private static Camera MakeCamera(bool orthographic)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 5, -20);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.orthographicSize = 6;
        camera.fieldOfView = 40;
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenAndWorldPointsRoundTrip(bool orthographic)
    {
        using var host = new HeadlessHost(1600, 900);
        var camera = MakeCamera(orthographic);
        Assert.Same(camera, Camera.main);
        var world = new Vector3(3, 1, 4);
        var screen = camera.WorldToScreenPoint(world);
        // Depth is 4 - (-20) = 24 in both projections. It travels in screen.Z, and
        // ScreenToWorldPoint needs it to find the one point along the pixel's line.
        Assert.Equal(24, screen.Z, 3);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
        // A point straight ahead of the camera lands on the middle of the 1600 by 900 screen,
        // whatever the projection.
        var centre = camera.WorldToScreenPoint(new Vector3(0, 5, 0));
        Assert.Equal(new Vector2(800, 450), new Vector2(centre.X, centre.Y));
    }

    /// <summary>Cameras by name, depth and tag ("M" for "MainCamera"); "-" before a name switches it off after, "x" destroys it, "!" untags it.</summary>
    [Theory]
    [InlineData("a 0 M", "", "a")]
    [InlineData("a 0 M, b -1 M", "", "b")]
    [InlineData("a 0 M, b 0 M", "", "a")]
    [InlineData("a 1 M, b 0 -, c 0 M, d 0 M", "", "c")]
    [InlineData("a 0 M, b -1 M", "-b", "a")]
    [InlineData("a 0 M, b -1 M", "xb", "a")]
    [InlineData("a 0 M, b -1 M", "!b", "a")]
    [InlineData("a 0 M", "xa", "")]
    [InlineData("a 0 -", "", "")]
    public void TheMainCameraIsTheLowestTaggedOneThatIsOnAndTheFirstListedOfEqualDepths(string cameras, string change, string expected)
    {
        using var host = new HeadlessHost();
        var made = new Dictionary<string, Camera>();
        // In "a 1 M, b 0 -, c 0 M, d 0 M", b is out for want of the tag, a loses on depth, and c
        // beats d because it was made first.
        foreach (var spec in cameras.Split(", "))
        {
            var parts = spec.Split(' ');
            var go = new GameObject(parts[0]) { tag = parts[2] == "M" ? "MainCamera" : "Untagged" };
            var camera = go.AddComponent<Camera>();
            camera.depth = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            made[parts[0]] = camera;
        }
        // Read once before the change, so that an answer remembered from here would show up as
        // stale in the assertions below.
        _ = Camera.main;
        if (change.Length > 0)
        {
            var target = made[change[1..]];
            switch (change[0])
            {
                case '-':
                    target.enabled = false;
                    break;
                case 'x':
                    EngineObject.DestroyImmediate(target.gameObject);
                    break;
                default:
                    target.gameObject.tag = "Untagged";
                    break;
            }
        }
        // No main camera is written as an empty string. The answer must be right at once, before a
        // frame runs, and still be right after one.
        Assert.Equal(expected, Camera.main?.name ?? "");
        host.Step();
        Assert.Equal(expected, Camera.main?.name ?? "");
    }

    [Fact]
    public void OrthographicSizeIsHalfTheVisibleHeight()
    {
        using var host = new HeadlessHost(1600, 900);
        var camera = MakeCamera(orthographic: true);
        // The camera is at height 5 with size 6, so the view spans Y from 5 - 6 = -1 at pixel 0 to
        // 5 + 6 = 11 at pixel 900.
        Assert.Equal(900, camera.WorldToScreenPoint(new Vector3(0, 11, 0)).Y, 2);
        Assert.Equal(0, camera.WorldToScreenPoint(new Vector3(0, -1, 0)).Y, 2);
    }

    [Fact]
    public void RayThroughTheScreenHitsTheGround()
    {
        using var host = new HeadlessHost(1600, 900);
        var camera = MakeCamera(orthographic: false);
        camera.transform.rotation = EulerAngles.ToQuaternion(new Vector3(20, 0, 0));
        var target = new Vector3(-4, 0, 3);
        var screen = camera.WorldToScreenPoint(target);
        // The depth is dropped here, so the ray alone cannot tell how far away the target is; the
        // ground plane at Y = 0, on which the target lies, settles it.
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.True(new Plane(Vector3.UnitY, 0).Raycast(ray, out var enter));
        var hit = ray.GetPoint(enter);
        Assert.Equal(target.X, hit.X, 2);
        Assert.Equal(target.Z, hit.Z, 2);
    }

    [Fact]
    public void SpritesDrawFarToNearWithinTheirSortingOrder()
    {
        using var host = new HeadlessHost(1600, 900);
        MakeCamera(orthographic: true);
        SpriteRenderer Quad(string name, float z, int order, Color color)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(0, 5, z);
            var r = go.AddComponent<SpriteRenderer>();
            r.color = color;
            r.sortingOrder = order;
            return r;
        }
        // Made near before far, so the expected green before red cannot come from creation order.
        // The farthest quad, front, has sortingOrder 2 and must still draw last.
        var near = Quad("near", 0, 0, Color.red);
        var far = Quad("far", 5, 0, Color.green);
        var front = Quad("front", 9, 2, Color.blue);
        var behind = new GameObject("behind");
        // Ten units behind the camera's Z of -20, so it must be reported as not visible.
        behind.transform.position = new Vector3(0, 5, -30);
        behind.AddComponent<SpriteRenderer>();
        host.Step();
        // A quad may take several triangles of one colour; Distinct folds them into one entry and
        // leaves the order in which colours first appear.
        var colours = host.Renderer.LastFrame.Where(d => d.Kind == DrawKind.Triangle).Select(d => d.Color).Distinct().ToList();
        Assert.Equal([Color.green, Color.red, Color.blue], colours);
        Assert.True(near.isVisible && far.isVisible && front.isVisible);
        Assert.False(behind.GetComponent<SpriteRenderer>()!.isVisible);
    }
}
