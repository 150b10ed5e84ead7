using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class LightningStormSystem : SystemMainThreadFilter<Frame, LightningStorm, EntityTransform, TeamMember>;
