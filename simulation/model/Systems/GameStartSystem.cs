using Quantum.Core;

namespace Quantum.Systems;

public sealed class GameStartSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
