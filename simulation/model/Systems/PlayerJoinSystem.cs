using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class PlayerJoinSystem : SystemSignalsOnly<Frame>, ISignalOnPlayerDataSet, ISignalPlayerReady;
