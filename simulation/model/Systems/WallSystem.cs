using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class WallSystem : SystemMainThread<Frame>, ISignalOnGameInit;
