using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class IdleStandVariationSystem : SystemMainThreadFilter<Frame, IdleStandVariations>,
    ISignalOnComponentAdded<IdleStandVariations>;
