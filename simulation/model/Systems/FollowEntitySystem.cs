using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class FollowEntitySystem : SystemMainThreadFilter<Frame, FollowEntity, EntityTransform>
{
    public override void Update(Frame f, EntityHandle entity, FollowEntity* followEntity, EntityTransform* entityTransform)
    {
    }
}
