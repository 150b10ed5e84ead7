using Quantum.Core;

namespace Quantum.Systems;

public sealed class RemoveAfterTimeSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
