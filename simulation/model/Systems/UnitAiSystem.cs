using Quantum.Core;

namespace Quantum.Systems;

public sealed class UnitAiSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
