using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class GoldInterestSystem : SystemMainThreadFilter<Frame, Team, GoldInterest>;
