using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class FindTargetAiSystem : SystemMainThreadFilter<Frame, AiTargeter, EntityTransform, TeamMember>;
