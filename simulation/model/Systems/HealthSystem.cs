using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class HealthSystem : SystemMainThread<Frame>, ISignalUnitHeal;
