using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class GarrisonedCastleArcherSystem : SystemMainThreadFilter<Frame, Team, GarrisonedCastleArchers, EntityTransform>;
