using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class PlayerJoinSystem : SystemSignalsOnly<Frame>, ISignalOnPlayerDataSet, ISignalPlayerReady;
