using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class ApplyEffectSystem : SystemMainThreadFilter<Frame, ApplyEffect, EntityTransform, TeamMember>;
