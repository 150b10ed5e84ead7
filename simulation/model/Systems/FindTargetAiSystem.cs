using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class FindTargetAiSystem : SystemMainThreadFilter<Frame, AiTargeter, EntityTransform, TeamMember>
{
    public override void Update(Frame f, EntityHandle entity, AiTargeter* aiTargeter, EntityTransform* entityTransform, TeamMember* teamMember)
    {
    }
}
