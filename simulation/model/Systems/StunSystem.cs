using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class StunSystem : SystemMainThreadFilter<Frame, Stun, Movement>, ISignalStun, ISignalClearStuns;
