/*
 * The base class picks the miners and the level; this sets their mining rate and maximum health
 * from that level's entry. The values are absolute, so a newly built miner needs only the current
 * level applied.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Faster mining and tougher miners.</summary>
public sealed unsafe class MinerBagResearchSpec : MinerUpgradeResearchSpec
{
    public MinerHustleUpgradeLevel[] levelStats = [];

    protected override void UpgradeLevel(Frame f, EntityHandle miner, int level)
    {
        if (level > levelStats.Length || levelStats[level - 1] is not { } stats)
        {
            return;
        }
        if (f.TryGetPointer<MinerBag>(miner, out var bag))
        {
            bag->MiningRate = stats.upgradedMiningRate;
        }
        TagFilterResearchSpec.SetMaxHealthKeepingFraction(f, miner, stats.upgradedHealth);
    }
}
