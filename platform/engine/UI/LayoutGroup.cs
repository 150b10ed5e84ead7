using System.Numerics;
using Vallorin.Engine.Fonts;

namespace Vallorin.Engine.UI;

/// <summary>Places its active children; sizes are computed bottom-up, then positions top-down, width before height.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    [NonSerialized] private readonly Vector2[] _total = new Vector2[3];
    [NonSerialized] private readonly List<RectTransform> _children = [];

    public float minWidth => _total[0].X;
    public float preferredWidth => _total[1].X;
    public float flexibleWidth => _total[2].X;
    public float minHeight => _total[0].Y;
    public float preferredHeight => _total[1].Y;
    public float flexibleHeight => _total[2].Y;
    public int layoutPriority => 0;

    protected RectTransform Rect => (RectTransform)transform;

    /// <summary>Active children that take part in the layout, in sibling order; one list, refilled on each call.</summary>
    protected List<RectTransform> Children()
    {
        var list = _children;
        list.Clear();
        foreach (var t in transform._children)
            if (t is RectTransform rt && t.gameObject.activeInHierarchy && !LayoutUtility.IgnoresLayout(rt)) list.Add(rt);
        return list;
    }

    /// <summary>Computes min, preferred and flexible size on an axis from the children.</summary>
    public abstract void CalculateLayoutInput(int axis);

    /// <summary>Positions (and sizes) the children on an axis.</summary>
    public abstract void SetLayout(int axis);

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        if (axis == 0)
        {
            _total[0].X = min;
            _total[1].X = preferred;
            _total[2].X = flexible;
        }
        else
        {
            _total[0].Y = min;
            _total[1].Y = preferred;
            _total[2].Y = flexible;
        }
    }

    protected float TotalPreferred(int axis) => axis == 0 ? _total[1].X : _total[1].Y;
    protected float TotalMin(int axis) => axis == 0 ? _total[0].X : _total[0].Y;
    protected float TotalFlexible(int axis) => axis == 0 ? _total[2].X : _total[2].Y;

    protected float AlignmentOnAxis(int axis) => axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    protected float StartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        var available = axis == 0 ? Rect.rect.width : Rect.rect.height;
        var surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left (or top) edge, optionally setting its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        child.anchorMin = child.anchorMax = new Vector2(0, 1);
        var sd = child.sizeDelta;
        var ap = child.anchoredPosition;
        var s = size ?? (axis == 0 ? sd.X : sd.Y);
        if (axis == 0)
        {
            sd.X = s;
            ap.X = pos + s * child.pivot.X;
        }
        else
        {
            sd.Y = s;
            ap.Y = -pos - s * (1 - child.pivot.Y);
        }
        child.sizeDelta = sd;
        child.anchoredPosition = ap;
    }
}
