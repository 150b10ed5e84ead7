using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class AbilitySystem : SystemMainThreadFilter<Frame, AbilityCoordinator>,
    ISignalUnitCastAbility,
    ISignalUnitForceCastAbility,
    ISignalUnitCancelAbilityCast
{
    public override void Update(Frame f, EntityHandle entity, AbilityCoordinator* abilityCoordinator)
    {
    }

    public void UnitCastAbility(Frame f, EntityHandle unit, int index)
    {
    }

    public void UnitForceCastAbility(Frame f, EntityHandle unit, int index)
    {
    }

    public void UnitCancelAbilityCast(Frame f, EntityHandle unit)
    {
    }
}
