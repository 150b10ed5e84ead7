using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class ApplyEffectSystem : SystemMainThreadFilter<Frame, ApplyEffect, EntityTransform, TeamMember>
{
    public override void Update(Frame f, EntityHandle entity, ApplyEffect* applyEffect, EntityTransform* entityTransform, TeamMember* teamMember)
    {
    }
}
