using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A spell that shows an effect where it is cast and puts one spell entity there once its wind-up is over.</summary>
public class GenericCastSpellSpec : SpellSpec
{
    /// <summary>The spell entity made at the end of the wind-up.</summary>
    public AssetRefEntityTemplate SpellEntityPrototype;

    /// <summary>Shown at the cast position the moment the spell is cast.</summary>
    public AssetRefVFXSpec CastVFX;

    /// <summary>The computer casts once the two fronts are nearer than this.</summary>
    public Fixed DistanceForAiToTrigger = 7;

    public override void Cast(Frame f, EntityHandle team, FixedVector2 position)
    {
        var direction = f.TryGet<Team>(team, out var t) ? t.Direction() : Direction.None;
        f.Events.SpawnVFX(CastVFX, EntityHandle.None, new FixedVector3(position.X, Fixed.Zero, position.Y), direction, EntityHandle.None);
    }

    public override void WindUpComplete(Frame f, SpellCasting spellCasting) =>
        CreateSpellEntity(f, SpellEntityPrototype, spellCasting.TeamEntityRef, spellCasting.CommandPosition);

    /// <summary>Casts on the enemy front once the fronts are close.</summary>
    public override void AiCastUpdate(Frame f, AssetRefSlottableSpec card, EntityHandle team)
        => AiCastWhenSidesClose(f, card, team, DistanceForAiToTrigger, atEnemyFront: true);
}
