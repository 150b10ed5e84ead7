using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Tag tests over tag-set assets.</summary>
public static class TagQueries
{
    /// <summary>Whether the tag set <paramref name="tags"/> names contains <paramref name="tag"/>; a missing set contains nothing.</summary>
    public static bool Contains(FrameBase f, AssetRefTagsSpec tags, AssetRefTagSpec tag)
    {
        if (f.FindAsset(tags) is not { } set)
        {
            return false;
        }
        foreach (var item in set.Tags)
        {
            if (item == tag)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the card's tag set contains <paramref name="tag"/>.</summary>
    public static bool CardHasTag(FrameBase f, SlottableSpec card, AssetRefTagSpec tag) => Contains(f, card.TagsSpec, tag);
}
