using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class RecentlyTookDamageSystem : SystemMainThreadFilter<Frame, RecentlyTookDamage>;
