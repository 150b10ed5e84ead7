using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class GameStartSystem : SystemMainThread<Frame>;
