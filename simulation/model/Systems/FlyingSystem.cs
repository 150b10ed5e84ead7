using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class FlyingSystem : SystemMainThreadFilter<Frame, Flying, EntityTransform>, ISignalOnUnitSpawned;
