using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class MineSystem : SystemMainThread<Frame>;
