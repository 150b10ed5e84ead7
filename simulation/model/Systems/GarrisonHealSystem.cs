using Quantum.Core;

namespace Quantum.Systems;

public sealed class GarrisonHealSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
