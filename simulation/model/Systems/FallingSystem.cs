using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class FallingSystem : SystemMainThreadFilter<Frame, Falling, EntityTransform, Health>,
    ISignalOnUnitRemoved;
