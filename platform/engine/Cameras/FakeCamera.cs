/*
 * Converts points between world space, viewport space (0 to 1 across the view) and pixels, using a
 * pose and lens held in public fields. The screen methods only scale by the pixel size and hand
 * over to the viewport methods, where the projection maths lives. CopyFrom takes one moment's
 * pose, so call it again after the virtual camera moves.
 */
using System.Numerics;

namespace Vallorin.Engine.Cameras;

/// <summary>
/// A camera for projections only, drawing nothing: a pose and lens (typically a virtual camera's state) over a
/// screen size, with the same projections as <see cref="Camera"/>.
/// </summary>
public sealed class FakeCamera(int pixelWidth, int pixelHeight)
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public LensSettings lens = LensSettings.Default;

    /// <summary>
    /// Sizes below 1 become 1 at construction, so a window reporting height 0 still gives a finite
    /// aspect.
    /// </summary>
    public int pixelWidth { get; set; } = Math.Max(1, pixelWidth);
    public int pixelHeight { get; set; } = Math.Max(1, pixelHeight);
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>A fake camera the size of the current engine's window.</summary>
    public static FakeCamera ForScreen()
    {
        var window = Engine.Current.Backend.Window;
        return new FakeCamera(window.Width, window.Height);
    }

    public void CopyFrom(in CameraState state)
    {
        position = state.Position;
        rotation = state.Rotation;
        lens = state.Lens;
    }

    public void CopyFrom(VirtualCamera camera) => CopyFrom(camera.State);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        // Undoing the pose gives camera space: X right, Y up, Z forward. That Z is returned
        // unchanged as the depth.
        var v = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        float x, y;
        if (lens.Orthographic)
        {
            // OrthographicSize is half the view's height: with size 5 and aspect 2, X = 5 gives 5
            // / 10 = 0.5, which is viewport 0.75.
            x = v.X / (lens.OrthographicSize * aspect);
            y = v.Y / lens.OrthographicSize;
        }
        else
        {
            // Half the view's height at depth 1. A 90 degree field gives t = 1, so a point 2 up at
            // depth 4 lands at y = 0.5, viewport 0.75.
            var t = MathF.Tan(lens.FieldOfView * Mathf.Deg2Rad / 2);
            // Avoids dividing by zero in the camera's plane. Points behind keep a negative z and
            // come out mirrored, so callers must check the returned Z.
            var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            x = v.X / (z * t * aspect);
            y = v.Y / (z * t);
        }
        return new Vector3((x + 1) / 2, (y + 1) / 2, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3(vp.X * pixelWidth, vp.Y * pixelHeight, vp.Z);
    }

    /// <summary>A ray through a viewport point; its direction has length 1 along the camera's forward.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var x = viewport.X * 2 - 1;
        var y = viewport.Y * 2 - 1;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // Orthographic rays are parallel, so the viewport point shifts the origin instead of the
        // direction.
        if (lens.Orthographic) return new Ray(position + right * (x * lens.OrthographicSize * aspect) + up * (y * lens.OrthographicSize), forward);
        var t = MathF.Tan(lens.FieldOfView * Mathf.Deg2Rad / 2);
        return new Ray(position, forward + right * (x * t * aspect) + up * (y * t));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(viewport);
        // Z is depth along forward, not distance along the ray; this relies on the direction
        // advancing one unit forward, so it must not be normalised.
        return ray.origin + ray.direction * viewport.Z;
    }

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, 0));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));
}
