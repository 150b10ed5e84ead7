using Quantum.Core;

namespace Quantum.Systems;

public sealed class PlayerJoinSystem : SystemSignalsOnly<Frame>, ISignalOnPlayerDataSet, ISignalPlayerReady
{
    public void OnPlayerDataSet(FrameBase frame, PlayerSlot player)
    {
    }

    public void PlayerReady(Frame f, PlayerSlot player)
    {
    }
}
