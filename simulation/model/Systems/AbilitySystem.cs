using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class AbilitySystem : SystemMainThreadFilter<Frame, AbilityCoordinator>,
    ISignalUnitCastAbility,
    ISignalUnitForceCastAbility,
    ISignalUnitCancelAbilityCast;
