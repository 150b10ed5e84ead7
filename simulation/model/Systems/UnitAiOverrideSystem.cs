using Quantum.Core;

namespace Quantum.Systems;

public sealed class UnitAiOverrideSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
