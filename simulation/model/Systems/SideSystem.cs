using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class SideSystem : SystemMainThread<Frame>;
