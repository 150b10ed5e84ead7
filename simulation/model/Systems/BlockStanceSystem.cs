using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class BlockStanceSystem : SystemMainThreadFilter<Frame, BlockStance, Movement>,
    ISignalOnComponentAdded<BlockStance>,
    ISignalActivateBlockStance,
    ISignalDeActivateBlockStance;
