using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class AcidRainSystem : SystemMainThreadFilter<Frame, AcidRainSpell, EntityTransform, TeamMember>
{
    public override void Update(Frame f, EntityHandle entity, AcidRainSpell* acidRainSpell, EntityTransform* entityTransform, TeamMember* teamMember)
    {
    }
}
