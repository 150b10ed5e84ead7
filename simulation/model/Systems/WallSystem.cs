using Quantum.Core;

namespace Quantum.Systems;

public sealed class WallSystem : SystemMainThread<Frame>, ISignalOnGameInit
{
    public override void Update(Frame f)
    {
    }

    public void OnGameInit(Frame f)
    {
    }
}
