using Quantum.Core;

namespace Quantum.Systems;

public sealed class SpellSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
