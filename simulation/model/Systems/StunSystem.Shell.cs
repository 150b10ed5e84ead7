using Quantum.Core;

namespace Quantum.Systems;

// Empty members so the list runs before the rules that fill them exist; removed when they arrive.
public sealed unsafe partial class StunSystem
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
