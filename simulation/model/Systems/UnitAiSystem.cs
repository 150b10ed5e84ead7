using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class UnitAiSystem : SystemMainThread<Frame>;
