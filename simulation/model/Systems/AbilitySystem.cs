using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class AbilitySystem : SystemMainThreadFilter<Frame, AbilityCoordinator>,
    ISignalUnitCastAbility,
    ISignalUnitForceCastAbility,
    ISignalUnitCancelAbilityCast;
