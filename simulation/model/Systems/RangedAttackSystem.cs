using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class RangedAttackSystem : SystemMainThreadFilter<Frame, RangedAttack>,
    ISignalUnitStopAiming,
    ISignalUnitAimReleased,
    ISignalUnitAim;
