using Quantum.Core;

namespace Quantum.Systems;

public sealed class GameTypeSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
