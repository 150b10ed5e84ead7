using Quantum.Core;

namespace Quantum.Systems;

public sealed class StatueSystem : SystemMainThread<Frame>, ISignalAllPlayersHaveJoined
{
    public override void Update(Frame f)
    {
    }

    public void AllPlayersHaveJoined(Frame f)
    {
    }
}
