using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class SpellSystem : SystemMainThread<Frame>;
