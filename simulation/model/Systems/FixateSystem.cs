using Quantum.Core;

namespace Quantum.Systems;

public sealed class FixateSystem : SystemSignalsOnly<Frame>
{
}
