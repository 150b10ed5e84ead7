using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalClearStuns
{
    void ClearStuns(Frame f, EntityHandle unit);
}
