using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalOnUpdateWinState
{
    void OnUpdateWinState(Frame f);
}
