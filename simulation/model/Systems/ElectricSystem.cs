using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class ElectricSystem : SystemMainThreadFilter<Frame, Electric, EntityTransform, TeamMember, Health>,
    ISignalUnitCure,
    ISignalOnUnitRemoved;
