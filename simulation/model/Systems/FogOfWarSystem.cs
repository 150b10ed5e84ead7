using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class FogOfWarSystem : SystemMainThread<Frame>;
