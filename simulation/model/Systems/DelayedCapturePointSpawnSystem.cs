using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class DelayedCapturePointSpawnSystem : SystemMainThreadFilter<Frame, DelayedCapturePointSpawn>;
