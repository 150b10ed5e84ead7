using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class PoisonSystem : SystemMainThreadFilter<Frame, Poison, EntityTransform, TeamMember, Health>,
    ISignalUnitCure,
    ISignalOnUnitRemoved;
