using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class LightningStormSystem : SystemMainThreadFilter<Frame, LightningStorm, EntityTransform, TeamMember>
{
    public override void Update(Frame f, EntityHandle entity, LightningStorm* lightningStorm, EntityTransform* entityTransform, TeamMember* teamMember)
    {
    }
}
