using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class LevelSystem : SystemMainThread<Frame>,
    ISignalLabeledUnitSpawned,
    ISignalOnUnitRemoved,
    ISignalOnUnitBuiltFromQueue;
