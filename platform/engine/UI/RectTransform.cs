using System.Numerics;

namespace Vallorin.Engine.UI;

public enum Axis { Horizontal = 0, Vertical = 1 }

/// <summary>
/// A transform placed by anchors in its parent's rectangle: the anchors span part of the parent, <see cref="sizeDelta"/>
/// adds to that span, the pivot sits at <see cref="anchoredPosition"/> from the anchors' pivot point.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;

    public Vector2 anchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 sizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    /// <summary>Every layout value feeds this rectangle and its children's, so a change drops their world matrices.</summary>
    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        InvalidateWorld();
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - offsetMin;
            sizeDelta = _sizeDelta - delta;
            anchoredPosition = _anchoredPosition + delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - offsetMax;
            sizeDelta = _sizeDelta + delta;
            anchoredPosition = _anchoredPosition + delta * _pivot;
        }
    }

    private Rect ParentRect => _parent is RectTransform p ? p.rect : new Rect(0, 0, 0, 0);

    private bool HasRectParent => _parent is RectTransform;

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = _sizeDelta;
            if (HasRectParent) size += ParentRect.size * (_anchorMax - _anchorMin);
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 AnchorReference()
    {
        if (!HasRectParent) return Vector2.Zero;
        var pr = ParentRect;
        var min = pr.min + pr.size * _anchorMin;
        var max = pr.min + pr.size * _anchorMax;
        return min + (max - min) * _pivot;
    }

    public override Vector3 localPosition
    {
        get
        {
            var p = AnchorReference() + _anchoredPosition;
            return new Vector3(p, _localPosition.Z);
        }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            var depth = new Vector3(0, 0, value.Z);
            if (_localPosition == depth) return;
            _localPosition = depth;
            InvalidateWorld();
        }
    }

    /// <summary>Sets the size on one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = HasRectParent ? ParentRect.size : Vector2.Zero;
        var span = (_anchorMax - _anchorMin) * parentSize;
        sizeDelta = i == 0 ? _sizeDelta with { X = size - span.X } : _sizeDelta with { Y = size - span.Y };
    }

    /// <summary>Stretches to fill the parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        WorldCorners(corners);
    }

    private void WorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The axis-aligned box around the world corners; for screen canvases, screen pixels.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            WorldCorners(c);
            var minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            var maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            var minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            var maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(minX, minY, maxX, maxY);
        }
    }

    public override void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (!worldPositionStays || newParent is not RectTransform)
        {
            base.SetParent(newParent, worldPositionStays);
            return;
        }
        // Keep the world pose: remember the world position of the pivot and restore it as an anchored position.
        var world = position;
        base.SetParent(newParent, false);
        position = world;
    }

    internal void CopyLayoutFrom(RectTransform other)
    {
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        _pivot = other._pivot;
        _sizeDelta = other._sizeDelta;
        _anchoredPosition = other._anchoredPosition;
        InvalidateWorld();
    }
}
