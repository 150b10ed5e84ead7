using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Load-time check shared by abilities that play the first of a list of animations.</summary>
internal static class AbilityAnimations
{
    /// <summary>Refuses the asset, as a content problem the loader reports, when <paramref name="animations"/> is empty.</summary>
    public static void Require(AssetObject asset, AssetRefAnimationSpec[] animations, string field)
    {
        if (animations.Length == 0)
        {
            throw new AssetValidationException([new AssetProblem(asset.Path, field, "needs at least one animation")]);
        }
    }
}
