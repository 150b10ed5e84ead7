using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public partial class SnowSquallSpellSpec
{
    /// <summary>Only the effect shows at the cast; the squall itself comes when the wind-up is over.</summary>
    public override void Cast(Frame f, EntityHandle team, FixedVector2 position)
    {
        var direction = f.TryGet<Team>(team, out var t) ? t.Direction() : Direction.None;
        f.Events.SpawnVFX(CastVFX, EntityHandle.None, new FixedVector3(position.X, Fixed.Zero, position.Y), direction, EntityHandle.None);
    }

    public override void WindUpComplete(Frame f, SpellCasting spellCasting) =>
        CreateSpellEntity(f, spellEntityPrototype, spellCasting.TeamEntityRef, spellCasting.CommandPosition);
}
