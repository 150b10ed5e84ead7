using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>For a while the team's miners run, strike and dig faster.</summary>
public class MinerHustleSpellSpec : SpellSpec
{
    public Fixed Duration;

    public Fixed BonusAttackModifier = 1;

    public Fixed BonusMineModifier = 1;

    public Fixed BonusSpeedModifier = 2;

    /// <summary>The miners it applies to.</summary>
    public AssetRefTagSpec TagToApplyTo;

    /// <summary>A miner already hustling keeps its running hustle: a second cast does not renew it.</summary>
    public override unsafe void Cast(Frame f, EntityHandle team, FixedVector2 position)
    {
        var miners = f.Filter<TeamMember, Tag, Movement, SkeletonAnimator>();
        while (miners.NextUnsafe(out var miner, out TeamMember* member, out Tag* tag, out Movement* _, out SkeletonAnimator* _))
        {
            if (member->Team != team || !f.Has<MinerBag>(miner) || !TagQueries.Contains(f, tag->TagsSpec, TagToApplyTo))
            {
                continue;
            }
            f.Add(miner, new MinerHustle
            {
                BonusAttackModifier = BonusAttackModifier,
                BonusMineModifier = BonusMineModifier,
                BonusSpeedModifier = BonusSpeedModifier,
                SecondsLeft = Duration,
            });
        }
    }
}
