using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class ArriveAtFormationAnimationSystem : SystemMainThreadFilter<Frame, ArriveAtFormationVariations>,
    ISignalOnComponentAdded<ArriveAtFormationVariations>;
