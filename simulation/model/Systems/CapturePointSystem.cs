using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class CapturePointSystem : SystemMainThreadFilter<Frame, CapturePoint, EntityTransform>,
    ISignalOnTrigger3D;
