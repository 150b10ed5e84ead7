using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class TeslaCoilSystem : SystemMainThreadFilter<Frame, TeslaCoil, EntityTransform, CapturePoint>;
