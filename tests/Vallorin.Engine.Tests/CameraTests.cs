using System.Numerics;
using Vallorin.Engine.Headless;

namespace Vallorin.Engine.Tests;

public class CameraTests
{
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
        Assert.Equal(24, screen.Z, 3);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
        var centre = camera.WorldToScreenPoint(new Vector3(0, 5, 0));
        Assert.Equal(new Vector2(800, 450), new Vector2(centre.X, centre.Y));
    }

    [Fact]
    public void OrthographicSizeIsHalfTheVisibleHeight()
    {
        using var host = new HeadlessHost(1600, 900);
        var camera = MakeCamera(orthographic: true);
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
        var near = Quad("near", 0, 0, Color.red);
        var far = Quad("far", 5, 0, Color.green);
        var front = Quad("front", 9, 2, Color.blue);
        var behind = new GameObject("behind");
        behind.transform.position = new Vector3(0, 5, -30);
        behind.AddComponent<SpriteRenderer>();
        host.Step();
        var colours = host.Renderer.LastFrame.Where(d => d.Kind == DrawKind.Triangle).Select(d => d.Color).Distinct().ToList();
        Assert.Equal([Color.green, Color.red, Color.blue], colours);
        Assert.True(near.isVisible && far.isVisible && front.isVisible);
        Assert.False(behind.GetComponent<SpriteRenderer>()!.isVisible);
    }
}
