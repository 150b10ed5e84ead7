using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class FindTargetAiSystem : SystemMainThreadFilter<Frame, AiTargeter, EntityTransform, TeamMember>;
