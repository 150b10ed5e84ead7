using Quantum.Core;

namespace Quantum.Systems;

public sealed class KeepInBoundsSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
