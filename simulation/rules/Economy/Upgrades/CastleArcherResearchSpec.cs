/*
 * Every finished level creates an archer from the template, moves it next to the team's base,
 * joins it to the team and then hands it to the formation. The level number plays no part.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Each finished level posts one more archer on the castle beside the base.</summary>
public sealed class CastleArcherResearchSpec : ResearchSpec
{
    public Fixed offsetFromBase;

    public AssetRefEntityTemplate castleArcherPrototypeRef;

    public override void ResearchFinished(Frame f, EntityHandle team, AssetRefSlottableSpec card, ResearchStatus status)
    {
        if (!f.TryGet<Team>(team, out var value) || !f.TryGet<EntityTransform>(team, out var baseTransform))
        {
            return;
        }
        var archer = f.Create(castleArcherPrototypeRef);
        if (archer.IsNone)
        {
            return;
        }
        // With the base at X 10 and an offset of 3, the right side's archer stands at 13 and any
        // other side's at 7.
        var x = baseTransform.Position.X + (value.Side == Side.Right ? offsetFromBase : -offsetFromBase);
        var transform = f.TryGet<EntityTransform>(archer, out var own) ? own : EntityTransform.Create(default);
        transform.Position = new FixedVector3(x, baseTransform.Position.Y, baseTransform.Position.Z);
        // TryGet filled a local copy, so the new position only takes effect once it is written
        // back.
        f.Set(archer, transform);
        var member = TeamMembership.Join(f, archer, team, value.Side, card);
        f.Signals.AddToFormation(archer, member, f.TryGet<FormationMember>(archer, out var formationMember) ? formationMember : default);
    }
}
