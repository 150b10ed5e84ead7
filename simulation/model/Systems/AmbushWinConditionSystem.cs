using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class AmbushWinConditionSystem : SystemMainThread<Frame>;
