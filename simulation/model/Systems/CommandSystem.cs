using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class CommandSystem : SystemMainThread<Frame>;
