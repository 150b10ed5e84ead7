using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalOnGameInit
{
    void OnGameInit(Frame f);
}
