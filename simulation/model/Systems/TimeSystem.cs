using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class TimeSystem : SystemMainThread<Frame>;
