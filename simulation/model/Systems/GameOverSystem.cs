using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class GameOverSystem : SystemSignalsOnly<Frame>,
    ISignalSideWon,
    ISignalOnUpdateWinState,
    ISignalOnUnitRemoved;
