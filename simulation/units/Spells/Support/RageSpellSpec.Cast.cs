using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public partial class RageSpellSpec
{
    /// <summary>Enrages the team's tagged units at once; where it was cast does not matter.</summary>
    public override void Cast(Frame f, EntityHandle team, FixedVector2 position) => f.Signals.AddRageToTeam(team, this);

    /// <summary>Casts once the fronts are close.</summary>
    public override void AiCastUpdate(Frame f, AssetRefSlottableSpec card, EntityHandle team)
        => AiCastWhenSidesClose(f, card, team, DistanceForAiToTriggerRage, atEnemyFront: false);
}
