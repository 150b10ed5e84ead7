using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class ParrySystem : SystemMainThread<Frame>;
