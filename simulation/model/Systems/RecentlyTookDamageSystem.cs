using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class RecentlyTookDamageSystem : SystemMainThreadFilter<Frame, RecentlyTookDamage>
{
    public override void Update(Frame f, EntityHandle entity, RecentlyTookDamage* recentlyTookDamage)
    {
    }
}
