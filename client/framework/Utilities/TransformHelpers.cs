using Vallorin.Engine;

namespace Vallorin.Framework.Utilities;

/// <summary>Binds data items to the cards a parent already holds, reorders children, and collects components of loaded scenes.</summary>
public static class TransformHelpers
{
    /// <summary>
    /// Lazily pairs each item with a card (a T on the parent or below, inactive ones included). Missing cards are
    /// cloned from the first card under its own parent; after a complete walk exactly the first items.Count cards
    /// are active. Without any card nothing is produced. Each walk starts over from the parent's current children.
    /// </summary>
    public static IEnumerable<(T Card, S Item)> CardifyList<T, S>(Transform parent, IReadOnlyList<S> items) where T : Component
    {
        var cards = parent.GetComponentsInChildren<T>(includeInactive: true);
        if (cards.Length == 0) yield break;
        if (cards.Length < items.Count)
        {
            var first = cards[0];
            var holder = first.transform.parent;
            for (var missing = items.Count - cards.Length; missing > 0; missing--)
                EngineObject.Instantiate(first.gameObject, holder, worldPositionStays: false);
            cards = parent.GetComponentsInChildren<T>(includeInactive: true);
        }
        var i = 0;
        for (; i < items.Count && i < cards.Length; i++)
        {
            cards[i].gameObject.SetActive(true);
            yield return (cards[i], items[i]);
        }
        for (; i < cards.Length; i++) cards[i].gameObject.SetActive(false);
    }

    /// <summary>
    /// Reorders the direct children so those carrying T come first, in descending order by <paramref name="compare"/>
    /// (compare(earlier, later) is never negative).
    /// </summary>
    public static void Sort<T>(Transform parent, Func<T, T, int> compare) where T : class
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            for (var j = i; j < parent.childCount; j++)
            {
                var a = parent.GetChild(i).GetComponent<T>();
                var b = parent.GetChild(j).GetComponent<T>();
                if (a is null || (b is not null && compare(a, b) < 0)) parent.GetChild(j).SetSiblingIndex(i);
            }
        }
    }

    /// <summary>Every T on the loaded scenes' objects, inactive ones included, scene by scene and root by root; kept-alive objects are left out.</summary>
    public static List<T> FindObjectsOfTypeAll<T>() where T : class
    {
        var found = new List<T>();
        for (var s = 0; s < SceneManager.SceneCount; s++)
        {
            var scene = SceneManager.GetSceneAt(s);
            if (!scene.IsLoaded) continue;
            foreach (var root in scene.GetRootObjects()) found.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
        }
        return found;
    }
}
