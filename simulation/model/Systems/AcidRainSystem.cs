using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class AcidRainSystem : SystemMainThreadFilter<Frame, AcidRainSpell, EntityTransform, TeamMember>;
