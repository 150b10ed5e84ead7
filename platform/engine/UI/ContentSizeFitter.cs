/*
 * Resizes its own rectangle, one axis per call, to the minimum or preferred size that
 * LayoutUtility reports for it; an axis left Unconstrained, or an object without a RectTransform,
 * is not touched.
 */
namespace Vallorin.Engine.UI;

/// <summary>Sizes its own rectangle to its layout's minimum or preferred size.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal void Fit(int axis)
    {
        var mode = axis == 0 ? horizontalFit : verticalFit;
        if (mode == FitMode.Unconstrained || transform is not RectTransform rt) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((Axis)axis, size);
    }
}
