using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class CastleArcherAiSystem : SystemMainThread<Frame>;
