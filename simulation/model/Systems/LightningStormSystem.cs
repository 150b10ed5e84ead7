using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class LightningStormSystem : SystemMainThreadFilter<Frame, LightningStorm, EntityTransform, TeamMember>;
