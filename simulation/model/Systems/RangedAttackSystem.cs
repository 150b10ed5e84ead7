using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class RangedAttackSystem : SystemMainThreadFilter<Frame, RangedAttack>,
    ISignalUnitStopAiming,
    ISignalUnitAimReleased,
    ISignalUnitAim;
