using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class FollowEntitySystem : SystemMainThreadFilter<Frame, FollowEntity, EntityTransform>;
