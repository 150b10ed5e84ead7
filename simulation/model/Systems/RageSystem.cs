using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class RageSystem : SystemMainThreadFilter<Frame, Rage>
{
    public override void Update(Frame f, EntityHandle entity, Rage* rage)
    {
    }
}
