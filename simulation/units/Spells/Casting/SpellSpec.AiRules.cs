using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>The two rules by which the computer decides to cast; each spell kind picks one and its distance.</summary>
public abstract partial class SpellSpec
{
    /// <summary>Casts once the fronts are closer than <paramref name="distance"/>: on the enemy front, or at the zero position.</summary>
    protected void AiCastWhenSidesClose(Frame f, AssetRefSlottableSpec card, EntityHandle team, Fixed distance, bool atEnemyFront)
    {
        if (!CanCast(f, team, FixedVector2.Zero, out _) || !TeamSystem.AreSidesClose(f, team, distance))
        {
            return;
        }
        var position = atEnemyFront ? new FixedVector2(SideSystem.GetEnemySide(f, team).MostForwardPosition, Fixed.Zero) : FixedVector2.Zero;
        f.Signals.CastSpell(team, default, card, position);
    }

    /// <summary>Casts at the centre once the enemy front has come nearer to it than <paramref name="distance"/> with at least one soldier.</summary>
    protected void AiCastWhenEnemyNearCentre(Frame f, AssetRefSlottableSpec card, EntityHandle team, Fixed distance)
    {
        if (!CanCast(f, team, FixedVector2.Zero, out _))
        {
            return;
        }
        var enemy = SideSystem.GetEnemySide(f, team);
        if (FixedMath.Abs(enemy.MostForwardPosition) < distance && enemy.AggregatedTeamAiVariables.NumMilitaryUnits >= 1)
        {
            f.Signals.CastSpell(team, default, card, FixedVector2.Zero);
        }
    }
}
