using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class MinerSystem : SystemMainThreadFilter<Frame, MinerBag>,
    ISignalStanceChanged,
    ISignalOnSetMinerToMana,
    ISignalOnSetMinerToGold,
    ISignalOnUnitSpawned;
