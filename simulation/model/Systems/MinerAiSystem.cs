using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class MinerAiSystem : SystemMainThread<Frame>, ISignalOnUnitRemoved;
