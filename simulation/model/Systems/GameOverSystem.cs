using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class GameOverSystem : SystemSignalsOnly<Frame>,
    ISignalSideWon,
    ISignalOnUpdateWinState,
    ISignalOnUnitRemoved;
