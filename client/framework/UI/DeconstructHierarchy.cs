using Vallorin.Engine;
using Vallorin.Engine.UI;

namespace Vallorin.Framework.UI;

/// <summary>
/// Flattens a laid-out panel once, a second after it starts, to cut layout cost: its layout groups go, its
/// rectangles move up to its parent where they are, and texts are ordered to draw over images.
/// </summary>
public sealed class DeconstructHierarchy : Behaviour
{
    public const float Delay = 1f;

    protected override void Start() => Invoke(Deconstruct, Delay);

    public void Deconstruct()
    {
        if (!isActiveAndEnabled) return;
        if (GetComponentInParent<LayoutGroup>(includeInactive: true) is { } nearest) Destroy(nearest);
        foreach (var group in GetComponentsInChildren<LayoutGroup>(includeInactive: true)) Destroy(group);

        var parent = transform.parent;
        foreach (var rect in GetComponentsInChildren<RectTransform>(includeInactive: true))
            if (rect != transform) rect.SetParent(parent, worldPositionStays: true);

        if (parent is null) return;
        for (var i = 0; i < parent.childCount; i++)
        {
            for (var j = i; j < parent.childCount; j++)
            {
                var a = parent.GetChild(i);
                var b = parent.GetChild(j);
                if (Compare(a, b) <= 0) continue;
                b.SetSiblingIndex(i);
                a.SetSiblingIndex(j);
            }
        }
    }

    /// <summary>Non-text elements first, then texts; by name within each group.</summary>
    private static int Compare(Transform a, Transform b)
    {
        var ra = Rank(a);
        var rb = Rank(b);
        return ra != rb ? ra - rb : string.CompareOrdinal(a.gameObject.name, b.gameObject.name);
    }

    private static int Rank(Transform t) => t.GetComponent<Text>() != null ? 9 : 0;
}
