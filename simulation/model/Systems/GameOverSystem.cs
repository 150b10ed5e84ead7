using Quantum.Core;

namespace Quantum.Systems;

public sealed class GameOverSystem : SystemSignalsOnly<Frame>,
    ISignalSideWon,
    ISignalOnUpdateWinState,
    ISignalOnUnitRemoved
{
    public void SideWon(Frame f, Side side)
    {
    }

    public void OnUpdateWinState(Frame f)
    {
    }

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
    }
}
