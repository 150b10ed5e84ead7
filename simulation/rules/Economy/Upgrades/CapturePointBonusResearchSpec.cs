/*
 * When a level finishes, it looks through the existing bonus entities and creates a new one only
 * if the team has none with this bonus asset. The new entity is then joined to the team, which is
 * what lets the next search find it.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Gives the team one entity carrying a capture-point bonus; later levels add none.</summary>
public sealed unsafe class CapturePointBonusResearchSpec : ResearchSpec
{
    public AssetRefCapturePointBonusSpec assetRefCapturePointBonusSpec;

    public override void ResearchFinished(Frame f, EntityHandle team, AssetRefSlottableSpec card, ResearchStatus status)
    {
        var bonuses = f.Filter<CapturePointBonusEffect, TeamMember>();
        while (bonuses.NextUnsafe(out _, out var effect, out var member))
        {
            if (effect->CapturePointBonusSpec == assetRefCapturePointBonusSpec && member->Team == team)
            {
                // The match is on asset and team, not on card, so two cards naming the same bonus
                // asset still give the team one entity.
                return;
            }
        }
        var bonus = f.Create();
        f.Set(bonus, new CapturePointBonusEffect { CapturePointBonusSpec = assetRefCapturePointBonusSpec, LastActivationTime = Fixed.Zero });
        TeamMembership.Join(f, bonus, team, f.TryGet<Team>(team, out var value) ? value.Side : Side.None);
    }
}
