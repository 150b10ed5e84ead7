using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class PassiveGoldSystem : SystemMainThreadFilter<Frame, Team, PassiveGold>, ISignalOnGameInit;
