using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class PassiveGoldSystem : SystemMainThreadFilter<Frame, Team, PassiveGold>, ISignalOnGameInit;
