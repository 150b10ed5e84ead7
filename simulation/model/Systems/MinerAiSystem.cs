using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class MinerAiSystem : SystemMainThread<Frame>, ISignalOnUnitRemoved;
