using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class FixateSystem : SystemSignalsOnly<Frame>;
