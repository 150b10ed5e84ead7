using Quantum.Core;

namespace Quantum.Systems;

public sealed class FogOfWarSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
