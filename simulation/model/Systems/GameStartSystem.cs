using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class GameStartSystem : SystemMainThread<Frame>;
