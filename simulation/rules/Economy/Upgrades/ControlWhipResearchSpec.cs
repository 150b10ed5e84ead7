using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Gives the team's player-steered unit the damage and speed bonuses.</summary>
public sealed unsafe class ControlWhipResearchSpec : ResearchSpec
{
    public override void ResearchFinished(Frame f, EntityHandle team, AssetRefSlottableSpec card, ResearchStatus status)
    {
        if (f.TryGetPointer<Team>(team, out var value))
        {
            value->UserControlBonuses.HasDamage = true;
            value->UserControlBonuses.HasSpeed = true;
        }
    }
}
