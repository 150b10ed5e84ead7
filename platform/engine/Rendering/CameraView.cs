using System.Numerics;

namespace Vallorin.Engine;

/// <summary>
/// A camera's projection taken once: the view matrix, lens and screen size, so many points can be projected without
/// walking the camera's pose again for each one.
/// </summary>
internal readonly struct CameraView
{
    private readonly Matrix4x4 _worldToCamera;
    private readonly bool _orthographic;
    private readonly float _orthographicSize;
    private readonly float _aspect;
    private readonly float _tanHalfFov;
    private readonly Rect _rect;
    private readonly int _screenWidth;
    private readonly int _screenHeight;

    public CameraView(Camera camera)
    {
        Camera = camera;
        _worldToCamera = camera.worldToCameraMatrix;
        _orthographic = camera.orthographic;
        _orthographicSize = camera.orthographicSize;
        _aspect = camera.aspect;
        _tanHalfFov = MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad / 2);
        _rect = camera.rect;
        var window = camera.gameObject.engine.Backend.Window;
        _screenWidth = window.Width;
        _screenHeight = window.Height;
        NearClipPlane = camera.nearClipPlane;
        FarClipPlane = camera.farClipPlane;
    }

    public Camera Camera { get; }
    public float NearClipPlane { get; }
    public float FarClipPlane { get; }

    /// <summary>Viewport point (0..1 across the camera's rectangle) and the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, _worldToCamera);
        float x, y;
        if (_orthographic)
        {
            x = v.X / (_orthographicSize * _aspect);
            y = v.Y / _orthographicSize;
        }
        else
        {
            var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            x = v.X / (z * _tanHalfFov * _aspect);
            y = v.Y / (z * _tanHalfFov);
        }
        return new Vector3((x + 1) / 2, (y + 1) / 2, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3((_rect.x + vp.X * _rect.width) * _screenWidth, (_rect.y + vp.Y * _rect.height) * _screenHeight, vp.Z);
    }
}
