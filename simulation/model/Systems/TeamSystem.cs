using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class TeamSystem : SystemMainThread<Frame>,
    ISignalResign,
    ISignalOnUnitRemoved,
    ISignalOnUnitSpawned;
