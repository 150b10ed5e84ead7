using Quantum.Core;

namespace Quantum.Systems;

// Empty members so the list runs before the rules that fill them exist; removed when they arrive.
public sealed unsafe partial class AbilitySystem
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
