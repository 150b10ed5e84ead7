using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class AbilityCastingAiSystem : SystemMainThread<Frame>;
