using Quantum.Core;

namespace Quantum.Systems;

// Empty members so the list runs before the rules that fill them exist; removed when they arrive.
public sealed unsafe partial class PoisonSystem
{
    public override void Update(Frame f, EntityHandle entity, Poison* poison, EntityTransform* entityTransform, TeamMember* teamMember, Health* health)
    {
    }

    public void UnitCure(Frame f, EntityHandle unit, EntityHandle healer)
    {
    }

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
    }
}
