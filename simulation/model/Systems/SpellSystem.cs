using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class SpellSystem : SystemMainThread<Frame>;
