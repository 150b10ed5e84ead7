using Quantum.Core;

namespace Quantum.Systems;

public sealed class CommandSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
