using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class BurnSystem : SystemMainThreadFilter<Frame, Burn, EntityTransform, TeamMember, Health>,
    ISignalUnitCure,
    ISignalOnUnitRemoved;
