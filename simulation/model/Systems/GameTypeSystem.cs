using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class GameTypeSystem : SystemMainThread<Frame>;
