using Quantum.Core;

namespace Quantum.Systems;

public sealed class SideSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
