using Quantum.Core;

namespace Quantum.Systems;

public sealed class MeleeAttackSystem : SystemMainThread<Frame>, ISignalSetNextFrameCanAttack, ISignalUnitAttack
{
    public override void Update(Frame f)
    {
    }

    public void SetNextFrameCanAttack(Frame f, EntityHandle entityRef, int frameNumber)
    {
    }

    public void UnitAttack(Frame f, EntityHandle unit)
    {
    }
}
