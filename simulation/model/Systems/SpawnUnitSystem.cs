using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class SpawnUnitSystem : SystemMainThreadFilter<Frame, EntityTransform, Team, UnitSpawner>,
    ISignalOnGameInit,
    ISignalAddBuildQueue,
    ISignalSpawnUnit,
    ISignalBuildUnit,
    ISignalCancelBuildUnit,
    ISignalOnUnitRemoved;
