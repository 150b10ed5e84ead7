/*
 * Lays children in a line whose direction the sealed subclasses choose through IsVertical. For
 * each axis, CalculateLayoutInput turns the child sizes into stored totals, and SetLayout compares
 * those totals with the rectangle's real size, so the calculation must run first. Along the line
 * sizes add up and space is shared out; across it each child is fitted separately and the largest
 * sets the total. ChildSizes feeds both steps.
 */
namespace Vallorin.Engine.UI;

/// <summary>Lays children in a row or a column, with spacing, optional size control and expansion.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool reverseArrangement;

    protected abstract bool IsVertical { get; }

    /// <summary>
    /// Without size control the child's sizeDelta is both minimum and preferred, so its slot never
    /// shrinks below it. Forced expansion raises flexible to at least 1 even then, which widens the
    /// slot but not the child.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = preferred = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            flexible = 0;
        }
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    public override void CalculateLayoutInput(int axis)
    {
        var pad = axis == 0 ? padding.horizontal : padding.vertical;
        // True for the axis across the line: width for a column, height for a row.
        var alongOther = IsVertical ^ (axis == 1);
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0;
        var children = Children();
        foreach (var child in children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            if (alongOther)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPreferred = MathF.Max(preferred + pad, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a spacing after each child, so the one after the last comes off. With no
        // children only the padding remains.
        if (!alongOther && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        SetTotals(axis, totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible);
    }

    public override void SetLayout(int axis)
    {
        var size = axis == 0 ? Rect.rect.width : Rect.rect.height;
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var alignment = AlignmentOnAxis(axis);
        var alongOther = IsVertical ^ (axis == 1);
        var children = Children();
        // Children() refills its list on each call, so this reversal does not carry over.
        if (reverseArrangement) children.Reverse();

        if (alongOther)
        {
            var inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            foreach (var child in children)
            {
                ChildSizes(child, axis, out var min, out var preferred, out var flexible);
                // A flexible child takes the inner space, others stop at their preferred size, and
                // none goes below its minimum. With inner 200, minimum 50 and preferred 120 this
                // gives 120, or 200 when flexible.
                var required = Math.Clamp(inner, min, flexible > 0 ? size : MathF.Max(min, preferred));
                var start = StartOffset(axis, required);
                // An uncontrolled child keeps its size and is aligned inside its slot: 40 in a
                // slot of 100 at alignment 0.5 moves by 30.
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - (axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y)) * alignment);
            }
            return;
        }

        var pos = axis == 0 ? (float)padding.left : padding.top;
        var flexMultiplier = 0f;
        // Space beyond the preferred total is split by flexible weight: a surplus of 90 over
        // weights 1 and 2 gives 30 and 60. If nothing is flexible, the whole line shifts by the
        // alignment instead.
        var surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            // StartOffset adds the padding itself, so it is taken out of the total first.
            if (TotalFlexible(axis) == 0) pos = StartOffset(axis, TotalPreferred(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else flexMultiplier = surplus / TotalFlexible(axis);
        }
        // 0 gives children their minimum, 1 their preferred size. Totals of 100 and 200 in a size
        // of 150 give 0.5, halfway for each. Equal totals would divide by zero, so they use 0.
        var minMaxLerp = TotalMin(axis) != TotalPreferred(axis) ? Mathf.Clamp01((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis))) : 0;
        foreach (var child in children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var childSize = Mathf.LerpUnclamped(min, preferred, minMaxLerp) + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - (axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y)) * alignment);
            pos += childSize + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}
