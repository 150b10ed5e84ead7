using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class FixateSystem : SystemSignalsOnly<Frame>;
