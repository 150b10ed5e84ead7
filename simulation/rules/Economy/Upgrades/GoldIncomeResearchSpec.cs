/*
 * Each finished level replaces the team's gold interest component, pays the bonus and raises an
 * event with the amount at the team's position.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Starts (or restarts) the team's gold interest and pays a one-off bonus.</summary>
public sealed class GoldIncomeResearchSpec : ResearchSpec
{
    public AssetRefGoldInterestSpec goldIncomeResearchSpecRef;

    public int GoldBonusOnResearched = 100;

    public override void ResearchFinished(Frame f, EntityHandle team, AssetRefSlottableSpec card, ResearchStatus status)
    {
        // Set overwrites the whole component, so a later level also puts SecondsLastGiven back to
        // zero.
        f.Set(team, new GoldInterest { GoldInterestSpecRef = goldIncomeResearchSpecRef, SecondsLastGiven = Fixed.Zero });
        Systems.TeamSystem.GiveGold(f, team, GoldBonusOnResearched);
        var position = f.TryGet<EntityTransform>(team, out var transform) ? transform.Position : FixedVector3.Zero;
        var side = f.TryGet<Team>(team, out var value) ? value.Side : Side.None;
        f.Events.GoldDroppedOff(GoldBonusOnResearched, position, side);
    }
}
