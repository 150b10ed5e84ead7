using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class SlowSystem : SystemMainThreadFilter<Frame, Slow, Movement, SkeletonAnimator>,
    ISignalOnComponentRemoved<Slow>,
    ISignalOnUnitRemoved;
