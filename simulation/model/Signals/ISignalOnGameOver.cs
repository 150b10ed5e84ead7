using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalOnGameOver
{
    void OnGameOver(Frame f);
}
