using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class RemoveAfterTimeSystem : SystemMainThread<Frame>;
