using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class AcidRainSystem : SystemMainThreadFilter<Frame, AcidRainSpell, EntityTransform, TeamMember>;
