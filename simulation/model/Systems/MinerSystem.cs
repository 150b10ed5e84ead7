using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class MinerSystem : SystemMainThreadFilter<Frame, MinerBag>,
    ISignalStanceChanged,
    ISignalOnSetMinerToMana,
    ISignalOnSetMinerToGold,
    ISignalOnUnitSpawned;
