using Quantum.Core;
using Quantum.Systems;

namespace Quantum;

public partial class TeslaCoilSpellSpec
{
    /// <summary>Casts once the enemy's front has come near the centre tower with at least one soldier.</summary>
    public override void AiCastUpdate(Frame f, AssetRefSlottableSpec card, EntityHandle team)
    {
        if (!CanCast(f, team, FixedVector2.Zero, out _))
        {
            return;
        }
        var enemy = SideSystem.GetEnemySide(f, team);
        if (FixedMath.Abs(enemy.MostForwardPosition) < DistanceForAiToTrigger && enemy.AggregatedTeamAiVariables.NumMilitaryUnits >= 1)
        {
            f.Signals.CastSpell(team, default, card, FixedVector2.Zero);
        }
    }
}
