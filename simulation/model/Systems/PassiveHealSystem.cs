using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class PassiveHealSystem : SystemMainThreadFilter<Frame, Health, PassiveHeal>;
