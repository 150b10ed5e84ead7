using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class PassiveHealSystem : SystemMainThreadFilter<Frame, Health, PassiveHeal>
{
    public override void Update(Frame f, EntityHandle entity, Health* health, PassiveHeal* passiveHeal)
    {
    }
}
