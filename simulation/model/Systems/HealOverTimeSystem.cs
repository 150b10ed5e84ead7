using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class HealOverTimeSystem : SystemMainThreadFilter<Frame, HealOverTime>
{
    public override void Update(Frame f, EntityHandle entity, HealOverTime* healOverTime)
    {
    }
}
