using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class MovementSystem : SystemMainThreadFilter<Frame, Movement, EntityTransform>,
    ISignalUnitRun,
    ISignalUnitFaceDirection,
    ISignalOnUnitPushBack
{
    public override void Update(Frame f, EntityHandle entity, Movement* movement, EntityTransform* entityTransform)
    {
    }

    public void UnitRun(Frame f, EntityHandle unit, FixedVector2 direction)
    {
    }

    public void UnitFaceDirection(Frame f, EntityHandle unit, Direction direction)
    {
    }

    public void OnUnitPushBack(Frame f, EntityHandle entityRef, Fixed pushPower, Direction direction)
    {
    }
}
