using System.Numerics;
using Vallorin.Engine.Backends;

namespace Vallorin.Engine;

/// <summary>
/// A fading line behind a moving object: the world positions it passed in the last <see cref="time"/> seconds of scaled
/// time, a point at most every <see cref="minVertexDistance"/>, tapering from the start width and colour at the object
/// to the end ones at the tail.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 0.3f;
    public float startWidth = 0.1f;
    public float endWidth;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0);
    public float minVertexDistance = 0.05f;
    /// <summary>While false no new points are added and the trail runs out.</summary>
    public bool emitting = true;

    // Oldest first; each point with the scaled time it was laid.
    [NonSerialized] private readonly List<(Vector3 Position, float Time)> _points = [];

    public int positionCount => _points.Count;

    public Vector3 GetPosition(int index) => _points[index].Position;

    /// <summary>Drops every point, so a reused object starts without the old trail.</summary>
    public void Clear() => _points.Clear();

    protected internal override void OnEnable() => _points.Clear();

    protected internal override void LateUpdate()
    {
        var now = gameObject.engine.Time.time;
        var drop = 0;
        while (drop < _points.Count && now - _points[drop].Time > time) drop++;
        if (drop > 0) _points.RemoveRange(0, drop);
        if (!emitting) return;
        var here = transform.position;
        if (_points.Count == 0 || Vector3.DistanceSquared(_points[^1].Position, here) >= minVertexDistance * minVertexDistance) _points.Add((here, now));
    }

    internal override bool Draw(IRenderer renderer, in CameraView camera)
    {
        if (_points.Count == 0) return false;
        var now = gameObject.engine.Time.time;
        var up = camera.Camera.transform.up;
        var drawn = false;
        // From the object's current place back to the tail.
        var head = emitting ? transform.position : _points[^1].Position;
        var from = camera.WorldToScreenPoint(head);
        for (var i = _points.Count - 1; i >= 0; i--)
        {
            var (position, laid) = _points[i];
            var to = camera.WorldToScreenPoint(position);
            var t = time <= 0 ? 1 : Math.Clamp((now - laid) / time, 0, 1);
            if (from.Z >= camera.NearClipPlane && to.Z >= camera.NearClipPlane && (from.X != to.X || from.Y != to.Y))
            {
                var width = startWidth + (endWidth - startWidth) * t;
                var edge = camera.WorldToScreenPoint(position + up * width);
                var pixels = MathF.Max(1, new Vector2(edge.X - to.X, edge.Y - to.Y).Length());
                renderer.DrawLine(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), pixels, Color.Lerp(startColor, endColor, t));
                drawn = true;
            }
            from = to;
        }
        return drawn;
    }
}
