using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class GarrisonedCastleArcherSystem : SystemMainThreadFilter<Frame, Team, GarrisonedCastleArchers, EntityTransform>
{
    public override void Update(Frame f, EntityHandle entity, Team* team, GarrisonedCastleArchers* garrisonedCastleArchers, EntityTransform* entityTransform)
    {
    }
}
