using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// An upgrade for every unit of the team carrying all of a set of tags: applied to those alive when a level finishes
/// and, with the level then reached, to those built later.
/// </summary>
public unsafe class TagFilterResearchSpec : ResearchSpec
{
    public AssetRefTagSpec[] tagSpecAssetRefs = [];

    /// <summary>The upgrade for one unit; the plain filter changes nothing.</summary>
    public virtual void Apply(Frame f, EntityHandle unit, ResearchStatus status)
    {
    }

    public override void ResearchFinished(Frame f, EntityHandle team, AssetRefSlottableSpec card, ResearchStatus status)
    {
        var units = f.Filter<Tag, TeamMember>();
        while (units.NextUnsafe(out var unit, out var tag, out var member))
        {
            if (member->Team == team && ShouldApplyToThisUnit(f, *tag, tagSpecAssetRefs))
            {
                Apply(f, unit, status);
            }
        }
    }

    public override void UnitBuilt(Frame f, EntityHandle unit, EntityHandle team, AssetRefSlottableSpec card)
    {
        if (!f.TryGet<Tag>(unit, out var tag))
        {
            return;
        }
        var status = CurrentResearchStatus(f, team, card);
        if (status.IsResearched && ShouldApplyToThisUnit(f, tag, tagSpecAssetRefs))
        {
            Apply(f, unit, status);
        }
    }

    /// <summary>Every wanted tag is on the unit's tag list; no wanted tags match every unit.</summary>
    public virtual bool ShouldApplyToThisUnit(Frame f, Tag tag, AssetRefTagSpec[] tags)
    {
        foreach (var wanted in tags)
        {
            if (!TagQueries.Contains(f, tag.TagsSpec, wanted))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Sets a new maximum health and scales the current health so the unit keeps its share of it.</summary>
    public static void SetMaxHealthKeepingFraction(Frame f, EntityHandle unit, Fixed max)
    {
        if (!f.TryGetPointer<Health>(unit, out var health))
        {
            return;
        }
        var fraction = health->Current / health->Max;
        health->Max = max;
        health->Current = max * fraction;
    }
}
