using Quantum.Core;

namespace Quantum.Systems;

public sealed class CameraSystem : SystemSignalsOnly<Frame>, ISignalSetCameraPan
{
    public void SetCameraPan(Frame f, CameraPanData cameraPanData)
    {
    }
}
