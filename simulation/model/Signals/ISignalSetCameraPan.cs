using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalSetCameraPan
{
    void SetCameraPan(Frame f, CameraPanData cameraPanData);
}
