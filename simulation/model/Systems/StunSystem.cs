using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class StunSystem : SystemMainThreadFilter<Frame, Stun, Movement>, ISignalStun, ISignalClearStuns;
