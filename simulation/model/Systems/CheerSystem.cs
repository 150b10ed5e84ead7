using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class CheerSystem : SystemMainThread<Frame>, ISignalOnComponentAdded<CheerVariations>;
