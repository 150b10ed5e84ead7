using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class RecentlyTookDamageSystem : SystemMainThreadFilter<Frame, RecentlyTookDamage>;
