using Quantum.Core;

namespace Quantum.Systems;

public sealed class MineSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
