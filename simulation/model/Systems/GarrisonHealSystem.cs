using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class GarrisonHealSystem : SystemMainThread<Frame>;
