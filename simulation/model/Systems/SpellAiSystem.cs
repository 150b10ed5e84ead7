using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class SpellAiSystem : SystemMainThreadFilter<Frame, Team, SpellCaster>
{
    public override void Update(Frame f, EntityHandle entity, Team* team, SpellCaster* spellCaster)
    {
    }
}
