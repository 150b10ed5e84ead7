namespace Vallorin.Engine.UI;

/// <summary>Fades and gates a subtree; nested groups combine (alpha multiplies, the flags must all be on).</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Whether every enabled group on the object and its ancestors allows interaction.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject._components)
            {
                if (c._destroyed || c is not CanvasGroup g || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
