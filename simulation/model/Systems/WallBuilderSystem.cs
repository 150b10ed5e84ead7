using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class WallBuilderSystem : SystemMainThreadFilter<Frame, WallBuilder, Health>
{
    public override void Update(Frame f, EntityHandle entity, WallBuilder* wallBuilder, Health* health)
    {
    }
}
