namespace Vallorin.Engine.UI;

/// <summary>Runs layout at once instead of waiting for the frame's layout pass.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the subtree of <paramref name="rect"/> now (its own size kept unless a fitter sets it).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => rect.gameObject.engine.Ui.LayoutSubtree(rect);
}
