using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class UnitAiOverrideSystem : SystemMainThread<Frame>;
