using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class GarrisonedCastleArcherSystem : SystemMainThreadFilter<Frame, Team, GarrisonedCastleArchers, EntityTransform>;
