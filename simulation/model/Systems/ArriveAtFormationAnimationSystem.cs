using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class ArriveAtFormationAnimationSystem : SystemMainThreadFilter<Frame, ArriveAtFormationVariations>,
    ISignalOnComponentAdded<ArriveAtFormationVariations>;
