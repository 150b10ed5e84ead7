using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class IdleStandVariationSystem : SystemMainThreadFilter<Frame, IdleStandVariations>,
    ISignalOnComponentAdded<IdleStandVariations>;
