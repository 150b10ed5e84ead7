using System.Numerics;
using Raylib_cs;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.Raylib;

namespace Vallorin.App.Tests;

/// <summary>The engine camera as Raylib's camera; building it calls nothing native.</summary>
public class CameraMappingTests
{
    [Theory]
    [InlineData(true, 6f, 40f, 12f, CameraProjection.Orthographic)]
    [InlineData(false, 6f, 40f, 40f, CameraProjection.Perspective)]
    public void OrthographicFovyIsTheFullHeightAndPerspectiveTheFieldOfView(bool orthographic, float size, float fov, float fovy, CameraProjection projection)
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Main Camera").AddComponent<Vallorin.Engine.Camera>();
        camera.orthographic = orthographic;
        camera.orthographicSize = size;
        camera.fieldOfView = fov;
        camera.transform.position = new Vector3(1, 2, -10);

        var mapped = RaylibCameraMapping.ToCamera3D(camera);
        Assert.Equal((fovy, projection), (mapped.FovY, mapped.Projection));
        // Looking along the engine's +z is looking along Raylib's −z, with y up.
        Assert.Equal(new Vector3(1, 2, 10), mapped.Position);
        Assert.Equal(new Vector3(1, 2, 9), mapped.Target);
        Assert.Equal(Vector3.UnitY, mapped.Up);
    }
}
