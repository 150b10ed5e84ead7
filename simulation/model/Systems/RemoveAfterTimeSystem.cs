using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class RemoveAfterTimeSystem : SystemMainThread<Frame>;
