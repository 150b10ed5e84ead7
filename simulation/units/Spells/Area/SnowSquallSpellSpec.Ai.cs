using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public partial class SnowSquallSpellSpec
{
    /// <summary>Casts on the enemy front once the fronts are close.</summary>
    public override void AiCastUpdate(Frame f, AssetRefSlottableSpec card, EntityHandle team)
        => AiCastWhenSidesClose(f, card, team, DistanceForAiToTrigger, atEnemyFront: true);
}
