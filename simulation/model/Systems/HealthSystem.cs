using Quantum.Core;

namespace Quantum.Systems;

public sealed class HealthSystem : SystemMainThread<Frame>, ISignalUnitHeal
{
    public override void Update(Frame f)
    {
    }

    public void UnitHeal(Frame f, EntityHandle unit, Fixed healAmount, EntityHandle healer)
    {
    }
}
