using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class RageSystem : SystemMainThreadFilter<Frame, Rage>, ISignalAddRageToTeam;
