using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class CapturePointSystem : SystemMainThreadFilter<Frame, CapturePoint, EntityTransform>,
    ISignalOnTrigger3D;
