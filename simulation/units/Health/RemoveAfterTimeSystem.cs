using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Counts down removal timers (corpses, rubble, landed projectiles) and destroys their entities at zero.</summary>
public sealed unsafe class RemoveAfterTimeSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
        var filter = f.Filter<RemoveAfterTime>();
        while (filter.NextUnsafe(out var entity, out var removeAfterTime))
        {
            removeAfterTime->TimeUntilRemoval -= f.DeltaTime;
            if (removeAfterTime->TimeUntilRemoval <= Fixed.Zero)
            {
                f.Destroy(entity);
            }
        }
    }
}
