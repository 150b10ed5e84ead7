using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class StunSystem : SystemMainThreadFilter<Frame, Stun, Movement>, ISignalStun, ISignalClearStuns
{
    public override void Update(Frame f, EntityHandle entity, Stun* stun, Movement* movement)
    {
    }

    public void Stun(Frame f, EntityHandle unit, Fixed stunTime, Direction direction)
    {
    }

    public void ClearStuns(Frame f, EntityHandle unit)
    {
    }
}
