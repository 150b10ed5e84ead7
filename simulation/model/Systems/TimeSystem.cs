using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class TimeSystem : SystemMainThread<Frame>;
