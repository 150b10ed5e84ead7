using Vallorin.Deterministic;

namespace Vallorin.Simulation;

internal static class GeneralTags
{
    /// <summary>Whether the unit's tag set holds <paramref name="wanted"/>.</summary>
    public static bool Has(Frame f, in Tag tag, AssetRefTagSpec wanted) =>
        f.FindAsset<TagsSpec>(tag.TagsSpec.Id) is { } tags && Array.IndexOf(tags.Tags, wanted) >= 0;
}
