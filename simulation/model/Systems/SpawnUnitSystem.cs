using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class SpawnUnitSystem : SystemMainThreadFilter<Frame, EntityTransform, Team, UnitSpawner>,
    ISignalOnGameInit,
    ISignalAddBuildQueue,
    ISignalSpawnUnit,
    ISignalBuildUnit,
    ISignalCancelBuildUnit,
    ISignalOnUnitRemoved;
