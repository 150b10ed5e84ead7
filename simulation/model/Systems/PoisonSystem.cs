using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class PoisonSystem : SystemMainThreadFilter<Frame, Poison, EntityTransform, TeamMember, Health>,
    ISignalUnitCure,
    ISignalOnUnitRemoved;
