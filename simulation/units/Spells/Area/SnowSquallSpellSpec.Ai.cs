using Quantum.Core;
using Quantum.Systems;

namespace Quantum;

public partial class SnowSquallSpellSpec
{
    /// <summary>Casts on the enemy front once the fronts are close.</summary>
    public override void AiCastUpdate(Frame f, AssetRefSlottableSpec card, EntityHandle team)
    {
        if (!CanCast(f, team, FixedVector2.Zero, out _) || !TeamSystem.AreSidesClose(f, team, DistanceForAiToTrigger))
        {
            return;
        }
        var enemyFront = SideSystem.GetEnemySide(f, team).MostForwardPosition;
        f.Signals.CastSpell(team, default, card, new FixedVector2(enemyFront, Fixed.Zero));
    }
}
