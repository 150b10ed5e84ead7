using System.Numerics;

namespace Vallorin.Engine.Cameras;

/// <summary>A shot's lens: vertical field of view in degrees, or orthographic with its half-height, and clip planes.</summary>
public struct LensSettings
{
    public float FieldOfView;
    public bool Orthographic;
    /// <summary>Half the visible height in world units when orthographic.</summary>
    public float OrthographicSize;
    public float NearClipPlane;
    public float FarClipPlane;

    public static LensSettings Default => new() { FieldOfView = 60, OrthographicSize = 5, NearClipPlane = 0.3f, FarClipPlane = 1000 };

    public static LensSettings FromCamera(Camera camera) => new()
    {
        FieldOfView = camera.fieldOfView,
        Orthographic = camera.orthographic,
        OrthographicSize = camera.orthographicSize,
        NearClipPlane = camera.nearClipPlane,
        FarClipPlane = camera.farClipPlane,
    };

    public readonly void ApplyTo(Camera camera)
    {
        camera.fieldOfView = FieldOfView;
        camera.orthographic = Orthographic;
        camera.orthographicSize = OrthographicSize;
        camera.nearClipPlane = NearClipPlane;
        camera.farClipPlane = FarClipPlane;
    }

    /// <summary>Numbers move linearly; the orthographic flag switches halfway.</summary>
    public static LensSettings Lerp(in LensSettings from, in LensSettings to, float t) => new()
    {
        FieldOfView = from.FieldOfView + (to.FieldOfView - from.FieldOfView) * t,
        Orthographic = t < 0.5f ? from.Orthographic : to.Orthographic,
        OrthographicSize = from.OrthographicSize + (to.OrthographicSize - from.OrthographicSize) * t,
        NearClipPlane = from.NearClipPlane + (to.NearClipPlane - from.NearClipPlane) * t,
        FarClipPlane = from.FarClipPlane + (to.FarClipPlane - from.FarClipPlane) * t,
    };
}

/// <summary>Where a shot puts the camera: position, rotation and lens.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, LensSettings Lens)
{
    public static CameraState Lerp(in CameraState from, in CameraState to, float t) =>
        new(Vector3.Lerp(from.Position, to.Position, t), Quaternion.Slerp(from.Rotation, to.Rotation, t), LensSettings.Lerp(from.Lens, to.Lens, t));
}
