using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class LightningSystem : SystemMainThreadFilter<Frame, Lightning>, ISignalCreateLightning;
