using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class MeleeAttackSystem : SystemMainThread<Frame>, ISignalSetNextFrameCanAttack, ISignalUnitAttack;
