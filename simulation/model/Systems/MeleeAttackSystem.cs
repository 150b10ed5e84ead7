using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class MeleeAttackSystem : SystemMainThread<Frame>, ISignalSetNextFrameCanAttack, ISignalUnitAttack;
