using Quantum.Core;

namespace Quantum.Systems;

public sealed class CastleArcherAiSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
