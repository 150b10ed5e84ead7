using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class BuffSystem : SystemMainThread<Frame>,
    ISignalOnComponentAdded<RangedAttackBuff>,
    ISignalOnComponentAdded<PravenorBuff>,
    ISignalOnComponentAdded<MinerHustle>,
    ISignalOnComponentRemoved<RangedAttackBuff>,
    ISignalOnComponentRemoved<PravenorBuff>,
    ISignalOnComponentRemoved<MinerHustle>;
