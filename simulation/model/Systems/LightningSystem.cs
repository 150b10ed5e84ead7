using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class LightningSystem : SystemMainThreadFilter<Frame, Lightning>, ISignalCreateLightning
{
    public override void Update(Frame f, EntityHandle entity, Lightning* lightning)
    {
    }

    public void CreateLightning(Frame f, EntityHandle source, EntityHandle target, int damage)
    {
    }
}
