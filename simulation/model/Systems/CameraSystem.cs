using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class CameraSystem : SystemSignalsOnly<Frame>, ISignalSetCameraPan;
