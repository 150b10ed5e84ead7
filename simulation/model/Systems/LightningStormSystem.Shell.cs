using Quantum.Core;

namespace Quantum.Systems;

// Empty members so the list runs before the rules that fill them exist; removed when they arrive.
public sealed unsafe partial class LightningStormSystem
{
    public override void Update(Frame f, EntityHandle entity, LightningStorm* lightningStorm, EntityTransform* entityTransform, TeamMember* teamMember)
    {
    }
}
