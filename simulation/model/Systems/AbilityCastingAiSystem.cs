using Quantum.Core;

namespace Quantum.Systems;

public sealed class AbilityCastingAiSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
