using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class TimeoutSystem : SystemMainThread<Frame>;
