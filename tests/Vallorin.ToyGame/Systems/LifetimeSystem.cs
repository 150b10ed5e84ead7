/*
 * Counts TicksLeft down before testing it, so an entity holding 1 is destroyed on its next update.
 */
namespace Vallorin.ToyGame;

/// <summary>Destroys entities whose time is up.</summary>
public sealed unsafe class LifetimeSystem : SystemMainThreadFilter<Frame, Lifetime>
{
    public override void Update(Frame frame, EntityHandle entity, Lifetime* lifetime)
    {
        if (--lifetime->TicksLeft <= 0)
        {
            frame.Destroy(entity);
        }
    }
}
