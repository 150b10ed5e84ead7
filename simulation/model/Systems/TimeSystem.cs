using Quantum.Core;

namespace Quantum.Systems;

public sealed class TimeSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
