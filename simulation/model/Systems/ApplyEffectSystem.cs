using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class ApplyEffectSystem : SystemMainThreadFilter<Frame, ApplyEffect, EntityTransform, TeamMember>;
