using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class MovementSystem : SystemMainThreadFilter<Frame, Movement, EntityTransform>,
    ISignalUnitRun,
    ISignalUnitFaceDirection,
    ISignalOnUnitPushBack;
