using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class BurnSystem : SystemMainThreadFilter<Frame, Burn, EntityTransform, TeamMember, Health>,
    ISignalUnitCure,
    ISignalOnUnitRemoved;
