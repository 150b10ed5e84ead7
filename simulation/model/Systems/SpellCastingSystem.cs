using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class SpellCastingSystem : SystemMainThreadFilter<Frame, Team, SpellCaster>, ISignalCastSpell
{
    public override void Update(Frame f, EntityHandle entity, Team* team, SpellCaster* spellCaster)
    {
    }

    public void CastSpell(Frame f, EntityHandle teamEntityRef, PlayerSlot playerRef, AssetRefSlottableSpec assetRefSpellSpec, FixedVector2 commandPosition)
    {
    }
}
