using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class KeepInBoundsSystem : SystemMainThread<Frame>;
