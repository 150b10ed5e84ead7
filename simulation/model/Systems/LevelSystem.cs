using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class LevelSystem : SystemMainThread<Frame>,
    ISignalLabeledUnitSpawned,
    ISignalOnUnitRemoved,
    ISignalOnUnitBuiltFromQueue;
