using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class HealthSystem : SystemMainThread<Frame>, ISignalUnitHeal;
