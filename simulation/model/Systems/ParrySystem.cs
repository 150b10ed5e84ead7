using Quantum.Core;

namespace Quantum.Systems;

public sealed class ParrySystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
