using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class GameTypeSystem : SystemMainThread<Frame>;
