using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class TeamSystem : SystemMainThread<Frame>,
    ISignalResign,
    ISignalOnUnitRemoved,
    ISignalOnUnitSpawned;
