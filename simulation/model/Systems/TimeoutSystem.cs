using Quantum.Core;

namespace Quantum.Systems;

public sealed class TimeoutSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
