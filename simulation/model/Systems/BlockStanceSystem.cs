using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class BlockStanceSystem : SystemMainThreadFilter<Frame, BlockStance, Movement>,
    ISignalOnComponentAdded<BlockStance>,
    ISignalActivateBlockStance,
    ISignalDeActivateBlockStance;
