using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class RangedAttackSystem : SystemMainThreadFilter<Frame, RangedAttack>,
    ISignalUnitStopAiming,
    ISignalUnitAimReleased,
    ISignalUnitAim
{
    public override void Update(Frame f, EntityHandle entity, RangedAttack* rangedAttack)
    {
    }

    public void UnitStopAiming(Frame f, EntityHandle unit)
    {
    }

    public void UnitAimReleased(Frame f, EntityHandle unit)
    {
    }

    public void UnitAim(Frame f, EntityHandle unit, FixedVector2 aim)
    {
    }
}
