using Quantum.Core;

namespace Quantum.Systems;

public sealed class AmbushWinConditionSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
