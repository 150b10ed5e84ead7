using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class ElectricSystem : SystemMainThreadFilter<Frame, Electric, EntityTransform, TeamMember, Health>,
    ISignalUnitCure,
    ISignalOnUnitRemoved;
