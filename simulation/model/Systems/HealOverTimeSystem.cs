using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class HealOverTimeSystem : SystemMainThreadFilter<Frame, HealOverTime>;
