using System.Numerics;
using Raylib_cs;
using Camera = Vallorin.Engine.Camera;

namespace Vallorin.Engine.Raylib;

/// <summary>
/// An engine camera as Raylib's <see cref="Camera3D"/>. The engine's world is left-handed (the camera looks along +z
/// with x right and y up); Raylib's is right-handed, so z is negated on the way, which keeps x right and y up on
/// screen. Raylib's orthographic <c>fovy</c> is the full visible height, twice the engine's orthographic size.
/// </summary>
public static class RaylibCameraMapping
{
    public static Camera3D ToCamera3D(Camera camera)
    {
        var t = camera.transform;
        var position = Flip(t.position);
        return new Camera3D
        {
            Position = position,
            Target = position + Flip(t.forward),
            Up = Flip(t.up),
            FovY = camera.orthographic ? camera.orthographicSize * 2 : camera.fieldOfView,
            Projection = camera.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>An engine world point in Raylib's world.</summary>
    public static Vector3 Flip(Vector3 p) => new(p.X, p.Y, -p.Z);
}
