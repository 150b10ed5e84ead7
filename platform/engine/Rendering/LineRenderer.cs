/*
 * Draws a polyline as separate screen-space segments, each projected through the given camera view
 * with one width and one colour taken at its start.
 */
using System.Numerics;
using Vallorin.Engine.Backends;

namespace Vallorin.Engine;

/// <summary>A polyline through points in world space or in the object's local space.</summary>
public sealed class LineRenderer : Renderer
{
    public bool useWorldSpace = true;
    public float width = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;

    [NonSerialized] private Vector3[] _positions = [];

    public int positionCount
    {
        get => _positions.Length;
        // Resizing keeps the points that still fit and puts added ones at zero; a negative count
        // becomes 0.
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>
    /// Copies the points, so later changes to the caller's array do not move the line.
    /// </summary>
    public void SetPositions(Vector3[] positions) => _positions = [.. positions];

    internal override bool Draw(IRenderer renderer, in CameraView camera)
    {
        if (_positions.Length < 2) return false;
        var m = transform.localToWorldMatrix;
        var drawn = false;
        for (var i = 0; i + 1 < _positions.Length; i++)
        {
            var a = useWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m);
            var b = useWorldSpace ? _positions[i + 1] : Vector3.Transform(_positions[i + 1], m);
            var sa = camera.WorldToScreenPoint(a);
            var sb = camera.WorldToScreenPoint(b);
            // A segment with either end before the near plane is left out whole, not clipped.
            if (sa.Z < camera.NearClipPlane || sb.Z < camera.NearClipPlane) continue;
            // Width in world units at the segment's start, measured on screen.
            var up = camera.WorldToScreenPoint(a + camera.Camera.transform.up * width);
            // At least one pixel, however far away the line is.
            var pixels = MathF.Max(1, new Vector2(up.X - sa.X, up.Y - sa.Y).Length());
            // Three points make two segments, with t = 0 and 0.5.
            var t = (float)i / (_positions.Length - 1);
            renderer.DrawLine(new Vector2(sa.X, sa.Y), new Vector2(sb.X, sb.Y), pixels, Color.Lerp(startColor, endColor, t));
            drawn = true;
        }
        return drawn;
    }
}
