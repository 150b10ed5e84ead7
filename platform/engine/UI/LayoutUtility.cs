/*
 * Reduces an object's layout components to one number per axis and kind of size. The public
 * getters pass a property reader to Get, which scans the components and lets priority decide.
 * Nothing is cached, so a call sees the components' present values.
 */
namespace Vallorin.Engine.UI;

/// <summary>Reads the combined layout sizes of an object's layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? Get(rect, e => e.minWidth, 0) : Get(rect, e => e.minHeight, 0);

    /// <summary>
    /// The minimum acts as a floor: minimum 80 with preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        MathF.Max(GetMinSize(rect, axis), axis == 0 ? Get(rect, e => e.preferredWidth, 0) : Get(rect, e => e.preferredHeight, 0));

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? Get(rect, e => e.flexibleWidth, 0) : Get(rect, e => e.flexibleHeight, 0);

    private static float Get(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        var best = fallback;
        var bestPriority = int.MinValue;
        foreach (var c in rect.gameObject._components)
        {
            if (c is not ILayoutElement e || c.IsDestroyed || c is Behaviour { enabled: false }) continue;
            var v = read(e);
            // A negative value counts as unset, so it can't hide a value of lower priority.
            if (v < 0) continue;
            // Priority outranks size: 50 at priority 1 beats 80 at priority 0; equal priorities
            // keep the larger value.
            if (e.layoutPriority > bestPriority)
            {
                bestPriority = e.layoutPriority;
                best = v;
            }
            else if (e.layoutPriority == bestPriority && v > best) best = v;
        }
        return best;
    }

    internal static bool IgnoresLayout(RectTransform rect) => rect.gameObject.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true };
}
