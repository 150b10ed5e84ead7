using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Research that upgrades the team's miners level by level and shows it on their skin.</summary>
public unsafe class MinerUpgradeResearchSpec : ResearchSpec
{
    public AssetRefSkinSlotSpec AssetRefSkinSlotSpec;

    /// <summary>The level's change to one miner beyond its skin; <paramref name="level"/> is at least 1.</summary>
    protected virtual void UpgradeLevel(Frame f, EntityHandle miner, int level)
    {
    }

    public override void ResearchFinished(Frame f, EntityHandle team, AssetRefSlottableSpec card, ResearchStatus status)
    {
        var miners = f.Filter<Attachments, TeamMember, MinerBag>();
        while (miners.NextUnsafe(out var miner, out _, out var member, out _))
        {
            if (member->Team == team)
            {
                Upgrade(f, miner, status);
            }
        }
    }

    public override void UnitBuilt(Frame f, EntityHandle unit, EntityHandle team, AssetRefSlottableSpec card)
    {
        var status = CurrentResearchStatus(f, team, card);
        if (f.Has<Attachments>(unit) && f.Has<MinerBag>(unit) && status.IsResearched)
        {
            Upgrade(f, unit, status);
        }
    }

    private void Upgrade(Frame f, EntityHandle miner, ResearchStatus status)
    {
        if (status.ResearchLevel == 0)
        {
            return;
        }
        f.Signals.EquipSkinLevel(miner, AssetRefSkinSlotSpec, status.ResearchLevel + 1);
        UpgradeLevel(f, miner, status.ResearchLevel);
    }
}
