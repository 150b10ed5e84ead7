using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public partial class TeslaCoilSpellSpec
{
    /// <summary>Casts once the enemy's front has come near the centre tower with at least one soldier.</summary>
    public override void AiCastUpdate(Frame f, AssetRefSlottableSpec card, EntityHandle team)
        => AiCastWhenEnemyNearCentre(f, card, team, DistanceForAiToTrigger);
}
