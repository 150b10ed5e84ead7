using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class PoisonSystem : SystemMainThreadFilter<Frame, Poison, EntityTransform, TeamMember, Health>,
    ISignalUnitCure,
    ISignalOnUnitRemoved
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
