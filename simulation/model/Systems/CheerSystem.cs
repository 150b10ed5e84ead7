using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class CheerSystem : SystemMainThread<Frame>, ISignalOnComponentAdded<CheerVariations>;
