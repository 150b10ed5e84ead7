/*
 * Finished levels reach giants by two paths: ResearchFinished upgrades those already on the field,
 * and UnitBuilt brings later ones up to the level in the team's table. Both end in Upgrade, which
 * sets skin, size and health from the level's entry in growthLevels.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Grows the team's giants level by level; one level also opens an extra build queue.</summary>
public sealed unsafe class GiantGrowthResearchSpec : ResearchSpec
{
    public GiantGrowthLevel[] growthLevels = [];

    public AssetRefTagSpec buildQueueTagFilterToAdd;

    public AssetRefSkinSlotSpec AssetRefSkinSlotSpec;

    public int ResearchLevelToAddBuildQueue;

    public override void ResearchFinished(Frame f, EntityHandle team, AssetRefSlottableSpec card, ResearchStatus status)
    {
        // The status already holds the level just finished, and the equality test opens the queue
        // at that level alone, not at later ones.
        if (status.ResearchLevel == ResearchLevelToAddBuildQueue)
        {
            f.Signals.AddBuildQueue(team, buildQueueTagFilterToAdd);
        }
        var giants = f.Filter<Attachments, TeamMember, GiantGrowth>();
        while (giants.NextUnsafe(out var giant, out _, out var member, out _))
        {
            if (member->Team == team)
            {
                Upgrade(f, giant, status);
            }
        }
    }

    public override void UnitBuilt(Frame f, EntityHandle unit, EntityHandle team, AssetRefSlottableSpec card)
    {
        if (f.Has<Attachments>(unit) && f.Has<GiantGrowth>(unit))
        {
            Upgrade(f, unit, CurrentResearchStatus(f, team, card));
        }
    }

    private void Upgrade(Frame f, EntityHandle giant, ResearchStatus status)
    {
        var level = status.ResearchLevel;
        // UnitBuilt also runs while the first level is still in progress; level 0 then leaves the
        // giant unchanged.
        if (level == 0 || level > growthLevels.Length || growthLevels[level - 1] is not { } growth)
        {
            return;
        }
        // Skin levels run one ahead of research: level 1 reads growthLevels[0] and equips skin
        // level 2.
        f.Signals.EquipSkinLevel(giant, AssetRefSkinSlotSpec, level + 1);
        f.Set(giant, new GiantGrowth { IsResearched = true, SizeMultiplier = growth.ScaleModifier });
        // The entry's health is an absolute maximum, so going through several levels doesn't
        // compound.
        TagFilterResearchSpec.SetMaxHealthKeepingFraction(f, giant, growth.Health);
        if (status.IsFullyResearched && f.TryGetPointer<MeleeAttack>(giant, out var melee))
        {
            melee->NumberOfUnitsThatCanHit = 4;
        }
    }
}
