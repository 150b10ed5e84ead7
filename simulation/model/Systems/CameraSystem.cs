using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class CameraSystem : SystemSignalsOnly<Frame>, ISignalSetCameraPan;
