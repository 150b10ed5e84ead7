using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class WallBuilderSystem : SystemMainThreadFilter<Frame, WallBuilder, Health>;
