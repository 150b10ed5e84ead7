using Quantum.Core;

namespace Quantum.Systems;

// Empty members so the list runs before the rules that fill them exist; removed when they arrive.
public sealed unsafe partial class LightningSystem
{
    public override void Update(Frame f, EntityHandle entity, Lightning* lightning)
    {
    }

    public void CreateLightning(Frame f, EntityHandle source, EntityHandle target, int damage)
    {
    }
}
