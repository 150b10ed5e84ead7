using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Glues an entity's position to another entity's; the link ends when the followed entity is gone.</summary>
public sealed unsafe class FollowEntitySystem : SystemMainThreadFilter<Frame, FollowEntity, EntityTransform>
{
    public override void Update(Frame f, EntityHandle entity, FollowEntity* followEntity, EntityTransform* entityTransform)
    {
        if (f.TryGet<EntityTransform>(followEntity->entityToFollow, out var followed))
        {
            entityTransform->Position = followed.Position;
        }
        else
        {
            f.Remove<FollowEntity>(entity);
        }
    }
}
